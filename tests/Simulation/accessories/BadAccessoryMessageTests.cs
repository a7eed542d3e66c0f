using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Accessories;

/// <summary>
/// Dice, round and counter messages from another device that the table cannot take: each is dropped with
/// one warning, changing nothing. A value that is not a number never gets this far: the codec refuses it.
/// </summary>
public class BadAccessoryMessageTests
{
    const int SENDER = 1;

    static int MainDieId() => DiceSet.One.MainDie!.ViewId;

    /// <summary>
    /// Goes out through the current device's client to the other devices only, so the sender never
    /// handles its own faulty message.
    /// </summary>
    static void Call(int viewId, string message, params object?[] args) =>
        TableNetwork.Current.Client!.Call(viewId, message, CallTarget.Others, args);

    /// <summary>The fault, the text of its warning; the sender's own side is read on the sender.</summary>
    static readonly Dictionary<string, (Action<int> Send, string Warning)> Faults = new()
    {
        ["a move to no corner"] = (side => Call(MainDieId(), nameof(DiceController.moveDice), 0, 0f, 0.011f, 0f, 5, side), "no dice corner"),
        ["a move for another seat"] = (side => Call(MainDieId(), nameof(DiceController.moveDice), 0, 0.326f, 0.011f, 0.32f, 5, (side + 1) % 4),
            "acts for side"),
        ["East at side 4"] = (side => Call(MainDieId(), nameof(DiceController.rotateWindIndicator), 4, 5, side), "rotateWindIndicator to side 4"),
        ["a roll's end off the corners"] = (side => Call(MainDieId(), nameof(DiceController.updateDiceRotation),
            System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.1f, 0.011f, 0.1f), 5, side), "no dice corner"),
        ["round 4"] = (_ => Call(AccessoryObjects.ROUND_INDICATOR_VIEW_ID, nameof(RoundIndicator.SetCurrentRound), 4), "round 4"),
        ["a restored round of -1"] = (_ => Call(AccessoryObjects.ROUND_INDICATOR_VIEW_ID, nameof(RoundIndicator.RestoreRoundDataPlease), "-1;"), "round -1"),
        ["restored counts below 0"] = (_ => Call(AccessoryObjects.FIRST_REPEAT_COUNTER_VIEW_ID, nameof(RepeatCounter.RestoreRepeatDataPlease), "2,-1,0,0;"),
            "below 0"),
        ["a count on another seat's counter"] = (side => Call(AccessoryObjects.FIRST_REPEAT_COUNTER_VIEW_ID + (side + 1) % 4,
            nameof(RepeatCounter.UpdateCountPlease), false), "acts for side"),
    };

    /// <summary>
    /// The theory is given only the names; the test looks the delegate and warning up again by
    /// name.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    /// <summary>
    /// Everything the faults aim at, as one comparable string: East, the round, the four repeat
    /// counts, and both the resting and the shown place of the dice.
    /// </summary>
    static string State() =>
        $"{TableSide.One.EastSide} {RoundIndicator.One!.CurrentRound} " +
        string.Join(",", Enumerable.Range(0, 4).Select(side => RepeatCounter.Of(side)!.RepeatCount)) + " " +
        string.Join(" ", DiceSet.One.AllMade.Select(die => $"{die.RestPosition}{die.RestEuler}{die.Transform.Position}"));

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_message_the_table_cannot_take_is_dropped_with_one_warning(string fault)
    {
        var table = new TableSimulation(3);
        var before = table.Sim[0].Run(State);
        var (send, warning) = Faults[fault];
        // The restores come from the player reloading the table, so what is wrong with them is their values.
        table.ReloadingFrom(SENDER);
        table.Sim[SENDER].Run(() => send(TableSide.LocalSide));
        table.Sim.Seconds(0.5);
        for (var device = 0; device < 3; device++)
        {
            if (device == SENDER) continue;
            Assert.Equal(before, table.Sim[device].Run(State));
            Assert.Equal(1, table.Sim.Logs.Lines(LogLevel.Warning, "device" + device).Count(line => line.Contains(warning)));
        }
    }
}
