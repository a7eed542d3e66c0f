using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The end of a scripted run that writes the table's dump or a picture: the app stays until no tile has
/// moved for a second, at most five, so that what it writes shows the table at rest, as the other
/// devices will show it once the last poses have reached them.
/// </summary>
sealed class ExitWait : Behaviour
{
    const double QUIET_SECONDS = 1;
    const double MAX_SECONDS = 5;

    readonly TileMotion _motion = new();
    double _startedAt;
    double _quietSince;

    public bool IsOver { get; private set; }

    public static ExitWait Begin() => new GameObject(nameof(ExitWait)) { KeepAcrossLoads = true }.AddBehaviour<ExitWait>();

    protected override void Start() => _startedAt = _quietSince = Device.Clock.Time;

    protected override void LateUpdate()
    {
        var now = Device.Clock.Time;
        if (_motion.Moved(GameController.OneOrNull)) _quietSince = now;
        IsOver = now - _quietSince >= QUIET_SECONDS || now - _startedAt >= MAX_SECONDS;
    }
}
