/*
 * Builds the small table that the score and plate tests share. The constructor enters a device,
 * sets the score options, seats the players, and then creates the objects that read them. Score
 * changes are passed on to the board, and warnings are kept for the tests. Dispose leaves the
 * device again, so a test holds the fixture in a using declaration.
 */
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tests.Accessories;

/// <summary>A device not in a room with seated players, the score keeper and the name plates.</summary>
sealed class ScoreTableFixture : IDisposable, ILogSink
{
    readonly Device.Scope _scope;

    public ScoreTableFixture(params string[] names)
    {
        Device = new Device(new DeviceOptions { Name = "test", LogSink = this });
        _scope = Device.Enter();
        Globals.initialScore = 100;
        Globals.DecimalScores = false;
        // Names fill the seats from 0 on, with ids from 1; seats beyond the list stay empty.
        TableSide.One.Reset(names.Select((name, i) => (i + 1, name)));
        Scores = new GameObject("ScoreManager").AddBehaviour<ScoreManager>();
        Board = new GameObject("PlayerNames").AddBehaviour<PlayerNameBoard>();
        BetController.CreateAll();
        // The label template is registered before the labels are created.
        PaymentController.Register(Network.TableNetwork.Current.Templates);
        PaymentController.CreateAll();
        Scores.ScoresChanged += Board.UpdateScores;
        Board.DrawNames();
    }

    public Device Device { get; }
    public ScoreManager Scores { get; }
    public PlayerNameBoard Board { get; }
    public List<string> Warnings { get; } = new();

    public string PlateText(int side) => Board.Plate(side)!.Text.Text;

    public void Write(string device, LogLevel level, string message)
    {
        // Other levels are dropped, so tests can count warnings exactly.
        if (level == LogLevel.Warning) Warnings.Add(message);
    }

    public void Dispose() => _scope.Dispose();
}
