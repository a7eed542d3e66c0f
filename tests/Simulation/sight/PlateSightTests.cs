/*
 * Deals a table, gives each device a window size and tests every visible letter on all four name
 * plates from that device's camera. A letter fails if one of three heights on it projects outside
 * the window, or if a ray from the camera to its middle meets something other than the table
 * first. The problems are collected per device before the assertion.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Sight;

/// <summary>The name plates as each player sees them: every plate on the screen and in sight, from every seat, at any window size.</summary>
public class PlateSightTests
{
    [Theory]
    [InlineData(1024, 640)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]
    public void Every_plate_is_on_the_screen_and_hidden_by_no_tile_from_every_seat(int width, int height)
    {
        var tables = new TileTables(4);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Seconds(4);
        for (var device = 0; device < 4; device++)
        {
            tables.Sim[device].Device.Screen.Width = width;
            tables.Sim[device].Device.Screen.Height = height;
            var problems = tables.On(device, table =>
            {
                // The camera is fitted after the new size is set, since the projections below
                // depend on it.
                table.adjustCameraToViewport();
                // Problems is a lazy iterator, so ToList makes it run here, while this device is
                // current, and not later in the assertion.
                return Enumerable.Range(0, 4).SelectMany(side => Problems(PlayerNameBoard.OneOrNull!.Plate(side)!, width, height)).ToList();
            });
            Assert.True(problems.Count == 0, $"seen from device {device}: " + string.Join("; ", problems));
        }
    }

    /// <summary>Every letter of the plate: its top, middle and foot on the screen, and its middle seen past every tile.</summary>
    static IEnumerable<string> Problems(PlayerNameController plate, int width, int height)
    {
        var camera = Globals.myCamera!;
        var text = plate.Text;
        Assert.NotEmpty(text.Text);
        foreach (var glyph in text.Layout.Glyphs.Where(g => g.CodePoint > ' '))
        {
            var letter = char.ConvertFromUtf32(glyph.CodePoint);
            // The heights are fractions of the glyph's size: at size 10 they lie 2 below the
            // origin, 3.5 above and 7.5 above.
            foreach (var rise in new[] { -0.2f, 0.35f, 0.75f })
            {
                var point = camera.WorldToScreenPoint(text.ToWorld(glyph.Origin + new Vector2(glyph.Advance / 2, rise * glyph.Size)));
                // A positive Z means in front of the camera; without that check, a point behind it
                // could project into the window.
                if (!(point.Z > 0 && point.X >= 0 && point.X <= width && point.Y >= 0 && point.Y <= height))
                    yield return $"{letter} of seat {plate.MySide}'s plate off the screen at {point}";
            }
            var middle = text.ToWorld(glyph.Origin + new Vector2(glyph.Advance / 2, 0.35f * glyph.Size));
            var towards = middle - camera.Transform.Position;
            var ray = new Ray(camera.Transform.Position, Vector3.Normalize(towards));
            // The ray stops just short of the letter, so things behind it do not count. The mask
            // leaves out one layer: for layer 3, 1 << 3 is 8, and its complement keeps all the
            // other bits.
            if (Physics.RaycastAll(ray, towards.Length() - 0.001f, ~(1 << Globals.HIDDEN_TILES_LAYER)).FirstOrDefault(h => h.Collider.GameObject.Tag != "Table")
                is { Collider: not null } hit)
                yield return $"{letter} of seat {plate.MySide}'s plate behind {hit.Collider.GameObject.Name}";
        }
    }
}
