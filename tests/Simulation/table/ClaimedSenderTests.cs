/*
 * Sends table messages straight through one device's client and checks how the receiving devices
 * treat the seat or actor named in the arguments. Claims gives, for each message name, the target
 * view, the arguments and a text of the state it touches. The theory reads that state, sends the
 * call, lets a simulated second pass and reads it again on devices 1 and 2. The fact does the same
 * for a tile release, where an existing reservation has to survive.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Tiles;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.table;

/// <summary>
/// Messages that act for their sender's own seat, sent as a raw call the way a faulty or hostile device
/// would: naming another seat, every other device drops them with one warning that names the stamped
/// sender; naming the sender's own seat, they are applied.
/// </summary>
public class ClaimedSenderTests
{
    /// <summary>
    /// A device index, not a side or an actor number; SideOf and LocalActor give those for it.
    /// </summary>
    const int SENDER = 0;
    const int TILE = 71;

    /// <summary>A message: the object it goes to, its arguments for a claimed side and actor, and what it changes, as a device sees it.</summary>
    sealed record Claim(Func<GameController, int> View, Func<int, int, int, object?[]> Args, Func<GameController, string> State);

    /// <summary>
    /// Args gets side, actor and server time in that order and places them as its message expects;
    /// only ReorderTableSides names an actor instead of a side. State has to read differently once
    /// the message is applied, or the own-seat case fails.
    /// </summary>
    static readonly Dictionary<string, Claim> Claims = new()
    {
        ["RevealHandPlease"] = new(_ => GameScene.CONTROLLER_VIEW_ID, (side, _, _) => [true, side],
            table => string.Join(",", Enumerable.Range(0, 4).Select(table.IsHandRevealed))),
        ["TurnHandPlease"] = new(_ => GameScene.CONTROLLER_VIEW_ID, (side, _, _) => [true, side],
            table => string.Join(",", Enumerable.Range(0, 4).Select(table.IsHandFaceDown))),
        ["ReserveTile"] = new(table => table.TileC(TILE)!.ViewId, (side, _, time) => [TILE, side, time],
            _ => TileReservation.One.HolderOf(TILE).ToString()),
        ["autoDealTilesPlease"] = new(_ => GameScene.CONTROLLER_VIEW_ID, (side, _, time) => [TILE, time, side],
            table => table.NumWallTilesInfo.ToString()),
        ["ReorderTableSides"] = new(_ => GameScene.CONTROLLER_VIEW_ID, (_, actor, _) => ["2,1,3,4", actor],
            _ => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetActor))),
        ["SetAsidePlease"] = new(_ => ScoreManager.VIEW_ID, (side, _, _) => [side, 500],
            _ => string.Join(",", ScoreManager.One.Book.Sides.Select(record => record.ScoreAsideValue))),
        ["SwapSides"] = new(_ => PlayerNameBoard.VIEW_ID, (side, _, _) => [side, (side + 1) % 4],
            _ => string.Join(",", Enumerable.Range(0, 4).Select(TableSide.One.GetActor))),
    };

    /// <summary>
    /// Each message runs twice: false names device 1's seat, true the sender's own. The true case
    /// shows that the call can change State at all, so an unchanged state in the false case means a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("RevealHandPlease", false)]
    [InlineData("RevealHandPlease", true)]
    [InlineData("TurnHandPlease", false)]
    [InlineData("TurnHandPlease", true)]
    [InlineData("ReserveTile", false)]
    [InlineData("ReserveTile", true)]
    [InlineData("autoDealTilesPlease", false)]
    [InlineData("autoDealTilesPlease", true)]
    [InlineData("ReorderTableSides", false)]
    [InlineData("ReorderTableSides", true)]
    [InlineData("SetAsidePlease", false)]
    [InlineData("SetAsidePlease", true)]
    [InlineData("SwapSides", false)]
    [InlineData("SwapSides", true)]
    public void A_message_for_another_seat_than_its_senders_is_dropped_everywhere_else(string message, bool ownSeat)
    {
        // Three devices, so a refusal is checked both on the device whose seat is named (1) and on
        // one that is neither sender nor named (2).
        var tables = new TableSimulation(3, latencyMs: 40);
        var claim = Claims[message];
        var sender = tables.Sim[SENDER].Run(() => TableNetwork.Current.LocalActor);
        var claimedDevice = ownSeat ? SENDER : 1;
        var side = tables.SideOf(claimedDevice);
        var actor = tables.Sim[claimedDevice].Run(() => TableNetwork.Current.LocalActor);
        // Read on device 2 only but compared with device 1 as well, so both must show the same
        // state at the start.
        var before = tables.On(2, claim.State);
        // A re-seating is a reload's: it is taken from the player reloading the table.
        if (message == "ReorderTableSides") tables.ReloadingFrom(SENDER);

        tables.Sim[SENDER].Run(() =>
        {
            var view = claim.View(GameController.one);
            var args = claim.Args(side, actor, TableNetwork.Current.ServerTimestamp);
            // Others leaves the sender out, which is why only devices 1 and 2 are checked below.
            TableNetwork.Current.Client!.Call(view, message, CallTarget.Others, args);
        });
        tables.Sim.Seconds(1);

        foreach (var device in new[] { 1, 2 })
        {
            var refusals = tables.Sim.Logs.Lines(LogLevel.Warning, "device" + device).Where(line => line.Contains(message)).ToList();
            if (ownSeat)
            {
                Assert.Empty(refusals);
                Assert.NotEqual(before, tables.On(device, claim.State));
            }
            else
            {
                Assert.Single(refusals);
                // The closing space makes the number match whole: "from actor 1 " is not found in
                // "from actor 12 ".
                Assert.Contains($"from actor {sender} ", refusals[0]);
                Assert.Equal(before, tables.On(device, claim.State));
            }
        }
    }

    [Fact]
    public void A_release_for_another_seat_leaves_that_seat_holding_its_tile()
    {
        var tables = new TableSimulation(2, latencyMs: 40);
        tables.On(1, table => table.TileC(TILE)!.Reserve());
        // The release goes out only once the devices agree on the holder, so it meets a
        // reservation already in place.
        tables.Settle((GameController _) => TileReservation.One.HolderOf(TILE), "the reservation everywhere");
        var holder = tables.SideOf(1);

        tables.Sim[SENDER].Run(() => TableNetwork.Current.Client!.Call(GameController.one.TileC(TILE)!.ViewId, "ReleaseTile", CallTarget.Others, [TILE, holder]));
        tables.Sim.Seconds(1);

        // Device 1 is the only receiver of the release and also the holder it names.
        Assert.Equal(holder, tables.Sim[1].Run(() => TileReservation.One.HolderOf(TILE)));
        Assert.Single(tables.Sim.Logs.Lines(LogLevel.Warning, "device1"), line => line.Contains("ReleaseTile"));
    }
}
