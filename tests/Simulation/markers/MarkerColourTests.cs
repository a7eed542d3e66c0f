/*
 * Checks that markers are coloured by wind and not by seat. Each test sets TableSide's EastSide on
 * a one-device table and then reads the colours or the active marker back from PointerController
 * and FlagController. Pointers are looked up by side but flags by wind, so WindColours.WindIndex
 * links the two.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Simulation.Markers;

/// <summary>Pointers and flags take their wind's colour from where East sits, and follow it when East moves.</summary>
public class MarkerColourTests
{
    static readonly Vector4 Yellow = new(1, 0.92f, 0.016f, 1);
    static readonly Vector4 Blue = new(0.3f, 0.3f, 1, 1);
    static readonly Vector4 Green = new(0, 0.5f, 0, 1);
    static readonly Vector4 Red = new(1, 0.3f, 0.3f, 1);
    static readonly Vector4 Orange = new(1, 0.6f, 0, 1);

    /// <summary>
    /// The wind is the side's distance from East, counted round the table: East 2 and side 1 give 1
    /// - 2 + 4 = 3, which is red, as for East 0 and side 3. Wind 0 alone has a pointer and a flag
    /// of different colours.
    /// </summary>
    public static TheoryData<int, int, Vector4, Vector4> Cases => new()
    {
        // East side, the side looked at, its pointer's colour, its flag's colour.
        { 2, 3, Blue, Blue },
        { 2, 1, Red, Red },
        { 2, 2, Yellow, Orange },
        { 0, 3, Red, Red },
        { 1, 3, Green, Green },
        { 3, 3, Yellow, Orange },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sides_pointer_and_its_winds_flag_take_the_winds_colour(int east, int side, Vector4 pointer, Vector4 flag)
    {
        var table = new TableSimulation(1);
        table.Sim.Frames(2);
        table.On(0, _ => TableSide.One.EastSide = east);
        // The colours follow the move of East in a later frame, so one has to pass before they are
        // read.
        table.Sim.Frame();

        Assert.Equal(pointer, table.On(0, _ => PointerController.OfSide(side)!.Colour));
        var wind = WindColours.WindIndex(side, east);
        Assert.Equal(flag, table.On(0, _ => FlagController._allOfUs[wind]!.GameObject.GetBehaviour<Engine.Renderable>()!.Tint));
        table.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void The_local_flag_is_the_flag_of_the_local_sides_wind()
    {
        var table = new TableSimulation(1);
        table.Sim.Frames(2);
        var local = table.SideOf(0);
        // East is put three seats on from the local side, which leaves the local side with wind 1:
        // for local side 2, East is 1 and 2 - 1 = 1.
        table.On(0, _ => TableSide.One.EastSide = (local + 3) % 4);
        Assert.Equal(1, table.On(0, _ => FlagController.LocalFlag!.Wind));
        // UpdateColours is called first because no frame has run since East moved; the active
        // pointer must still be the local side's own.
        Assert.Same(table.On(0, _ => PointerController.OfSide(local)), table.On(0, _ => { PointerController.UpdateColours(); return PointerController.Active; }));
    }
}
