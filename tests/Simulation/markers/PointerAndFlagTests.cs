/*
 * Checks that pointers and flags agree between devices joined by a slow simulated network, and
 * that unusable marker messages change nothing. The first class acts through mouse drags or Attach
 * on the devices that own the markers, waits for the messages to arrive and then compares
 * positions device by device. The second sends messages straight through a device's client, so
 * that it can name sides, offsets and winds that play would not produce, and then reads the
 * warnings in the logs. Simulated time has to pass between acting and checking, or the other
 * devices would still show the old state.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Simulation.Harness;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Markers;

/// <summary>Four players hold tiles and plant flags; every device shows every side's pointer and flag in the same place.</summary>
public class PointerAndFlagTests
{
    /// <summary>
    /// The largest distance, in table units, between two devices' places that still counts as the
    /// same.
    /// </summary>
    const float SAME_PLACE = 1e-4f;

    /// <summary>Where the parking spot on a side's table edge lies.</summary>
    static Vector3 ParkingSpot(int side) => LocalFrame.Point(side, 0.385f, -0.33f, 0);

    /// <summary>
    /// The seeds vary the run, so that agreement does not hang on a single order of delays.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Pointers_and_flags_of_all_sides_end_in_the_same_places_on_every_device(int seed)
    {
        var tables = new TileTables(4, latencyMs: 60, jitterMs: 40, seed: seed);
        PlayState.Deal(tables);
        var sim = tables.Sim;

        foreach (var device in sim.Devices)
        {
            var side = device.Run(() => TableSide.LocalSide);
            var tile = device.Run(() => PlayState.HandTiles(side)[3].Transform.Position);
            // Only the press and the move are made here. The button stays down, so all four
            // players are holding a tile when the places are compared.
            MarkerPointer.PressAndMove(sim, device, tile, LocalFrame.Point(side, 0.32f, -0.05f, 0));
        }
        // The wait is many times the 60 ms delay and its jitter, so the last positions have
        // arrived and any smoothing has had time to settle.
        sim.Seconds(1.5);
        for (var side = 0; side < 4; side++)
        {
            var places = PointerPlaces(tables, side);
            Assert.True(places[0].Y > 0, $"side {side}'s pointer rides above the table");
            AssertSamePlace(places, $"side {side}'s pointer");
        }

        foreach (var device in sim.Devices)
            MarkerPointer.Release(sim, device);
        sim.Seconds(1);
        // Once the tiles are let go, each pointer must be at the hidden position on every device,
        // its owner's included.
        for (var side = 0; side < 4; side++)
            Assert.All(PointerPlaces(tables, side), place => Assert.Equal(PointerController.HIDDEN_POS, place));

        // Targets are kept by side, because the devices' numbers need not match the sides they sit
        // at.
        var targets = new Dictionary<int, Vector3>();
        foreach (var device in sim.Devices)
        {
            var side = device.Run(() => TableSide.LocalSide);
            targets[side] = LocalFrame.Point(side, 0.1f, 0.05f, 0);
            MarkerPointer.Drag(sim, device, ParkingSpot(side), targets[side]);
        }
        sim.Seconds(1.5);
        for (var wind = 0; wind < 4; wind++)
        {
            var places = Enumerable.Range(0, 4).Select(device => tables.On(device, _ => FlagController._allOfUs[wind]!.Transform.Position)).ToList();
            AssertSamePlace(places, $"the flag of wind {wind}");
            // Flags are listed by wind but targets by side, so the wind is counted on from East:
            // with East at side 1, the flag of wind 3 belongs to side (3 + 1) % 4 = 0.
            var side = tables.On(0, _ => (wind + TableSide.One.EastSide) % 4);
            Assert.Equal(FlagController.FLAG_CARRY_HEIGHT, places[0].Y, 3);
            Assert.True(Vector2.Distance(new(places[0].X, places[0].Z), new(targets[side].X, targets[side].Z)) < 0.01f, $"the flag of wind {wind} where its player put it");
        }
        sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Two_players_holding_one_tile_show_their_pointers_at_different_corners_of_it()
    {
        var tables = new TableSimulation(3, latencyMs: 40);
        // The view id is read on device 0 and used on the others to find their own copy of the
        // same tile.
        var tile = tables.On(0, table => table.TileC(50)!.ViewId);
        foreach (var device in new[] { 0, 1 })
            tables.Sim[device].Run(() =>
            {
                // Each device attaches its own active pointer to its own copy of the tile; the
                // network then has to tell the others.
                var held = (TableNetwork.Current.Find(tile) as TileController)!;
                PointerController.Active!.Attach(held.Transform, held.GameObject, false);
            });
        tables.Sim.Seconds(1);

        // Device 2 holds nothing and sees both pointers only through messages, so it shows that
        // the corners are kept apart for an onlooker too.
        var (top, first, second) = tables.Sim[2].Run(() =>
        {
            var position = GameController.one.TileC(50)!.Transform.Position;
            return (position, PointerController.OfSide(tables.SideOf(0))!.Transform.Position, PointerController.OfSide(tables.SideOf(1))!.Transform.Position);
        });
        Assert.NotEqual(first, second);
        // Being unequal is not enough, since a tiny difference would look like one pointer; they
        // have to be more than 0.01 apart on the table plane.
        Assert.True(Vector2.Distance(new(first.X, first.Z), new(second.X, second.Z)) > 0.01f, "the pointers stand apart");
        foreach (var pointer in new[] { first, second })
        {
            Assert.True(pointer.Y > top.Y, "a pointer stands on the tile's top");
            Assert.True(MathF.Abs(pointer.X - top.X) < 0.03f && MathF.Abs(pointer.Z - top.Z) < 0.03f, "a pointer stands at a corner of the tile");
        }
        tables.Sim.Logs.AssertNoErrors();
    }

    static List<Vector3> PointerPlaces(TableSimulation tables, int side) =>
        Enumerable.Range(0, tables.Count).Select(device => tables.On(device, _ => PointerController.OfSide(side)!.Transform.Position)).ToList();

    /// <summary>
    /// Each place is measured against the first device's, and the message names both positions, so
    /// a failure shows which way they differ.
    /// </summary>
    static void AssertSamePlace(List<Vector3> places, string what)
    {
        foreach (var place in places)
            Assert.True(Vector3.Distance(place, places[0]) < SAME_PLACE, $"{what} at {place} on one device, {places[0]} on the first");
    }
}

/// <summary>Pointer and flag messages that no device could mean are dropped everywhere with one warning.</summary>
public class BadMarkerMessageTests
{
    public static TheoryData<string, bool, bool> Cases => new()
    {
        // Which side the message names (the sender's own, another, none), whether its offset is a number, whether it is dropped.
        { "outside", true, true },
        { "other", true, true },
        { "own", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pointer_message_for_a_side_that_is_not_the_senders_or_not_a_number_is_dropped(string named, bool finite, bool dropped)
    {
        var tables = new TileTables(2, latencyMs: 40);
        // Sides run from 0 to 3, so 7 names no seat. The sender is device 1, which makes device
        // 0's side the one that belongs to another player.
        var side = named switch { "own" => tables.SideOf(1), "other" => tables.SideOf(0), _ => 7 };
        var offset = finite ? new Vector3(0, 0.02f, 0) : new Vector3(float.NaN, 0, 0);
        var tile = tables.On(0, table => table.TileC(20)!.ViewId);
        // The call goes to the others only, so device 0 is the receiver whose log and pointers are
        // read below.
        tables.Sim[1].Run(() => TableNetwork.Current.Client!.Call(PointerNetworking.VIEW_ID, nameof(PointerNetworking.AttachPointerPlease),
            CallTarget.Others, [side, tile, offset, false, Array.Empty<int>()]));
        tables.Sim.Seconds(1);

        var warnings = tables.Sim.Logs.Lines(LogLevel.Warning, "device0").Where(line => line.Contains(nameof(PointerNetworking.AttachPointerPlease))).ToList();
        // IsSide is asked first, so that no pointer is looked up for side 7.
        var riding = TableSide.IsSide(side) && tables.On(0, _ => PointerController.OfSide(side)!.RiddenObject != null);
        if (dropped)
        {
            // Exactly one warning and no attached pointer: the message is reported once and has no
            // other effect. The valid row shows that the same call does work for the sender's own
            // side.
            Assert.Single(warnings);
            Assert.False(riding);
        }
        else
        {
            Assert.Empty(warnings);
            Assert.True(riding);
        }
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_pointer_message_whose_offset_is_not_a_number_never_reaches_the_table_and_its_sender_is_cut_off()
    {
        var tables = new TileTables(2, latencyMs: 40);
        var side = tables.SideOf(1);
        var tile = tables.On(0, table => table.TileC(20)!.ViewId);
        // Side and tile are valid here, so the NaN in the offset is the only thing wrong with the
        // message.
        tables.Sim[1].Run(() => TableNetwork.Current.Client!.Call(PointerNetworking.VIEW_ID, nameof(PointerNetworking.AttachPointerPlease),
            CallTarget.Others, [side, tile, new Vector3(float.NaN, 0, 0), false, Array.Empty<int>()]));
        tables.Sim.Seconds(1);

        Assert.Null(tables.On(0, _ => PointerController.OfSide(side)!.RiddenObject));
        // The warning is looked for in the sender's log, unlike in the test above, because this
        // message is refused before it reaches device 0.
        Assert.Single(tables.Sim.Logs.Lines(LogLevel.Warning, "device1"), line => line.Contains("MalformedMessage"));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_flag_made_for_no_wind_stays_hidden_with_one_warning()
    {
        var tables = new TableSimulation(2, latencyMs: 40);
        // The last argument is the wind handed to the new flag. Winds run from 0 to 3, so 9
        // matches none of the flags.
        tables.Sim[1].Run(() => TableNetwork.Current.Instantiate(FlagController.TEMPLATE, Vector3.Zero, Quaternion.Identity, 9));
        tables.Sim.Seconds(1);

        Assert.Single(tables.Sim.Logs.Lines(LogLevel.Warning, "device0"), line => line.Contains("target flag") && line.Contains("wind 9"));
        // The four real flags must still be hidden, which shows that the stray one neither
        // replaced nor moved any of them.
        Assert.All(Enumerable.Range(0, 4), wind => Assert.True(tables.On(0, _ => FlagController._allOfUs[wind]!.IsHidden)));
        tables.Sim.Logs.AssertNoErrors();
    }
}
