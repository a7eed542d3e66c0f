/*
 * Checks FeltCover.Inside, which takes the felt's four corners as shares of the picture, from 0 to
 * 1, and gives an upright rectangle within them or null. The theory runs it over differently
 * shaped felts and tests the result for position and size. The two facts pin down the exact effect
 * of the margin and the felts too flat to give a rectangle. IsInside judges containment by its own
 * geometry, without the code under test.
 */
using System.Numerics;
using MahjongTable.Desktop.Rendering;

namespace MahjongTable.Desktop.Tests;

/// <summary>The share of the picture where the room behind the table is not drawn must lie inside the felt.</summary>
public class FeltCoverTests
{
    static readonly Vector2 NoMargin = Vector2.Zero;

    /// <summary>
    /// Corners must follow one another around the figure, in either direction, because IsInside
    /// joins each one to the next.
    /// </summary>
    public static TheoryData<string, Vector2[]> Figures => new()
    {
        // The felt from a seat: its far edge shorter and higher up, its near edge wider.
        { "seen from a seat", [new(0.2f, 0.1f), new(0.8f, 0.1f), new(0.95f, 0.9f), new(0.05f, 0.9f)] },
        { "corners the other way round", [new(0.05f, 0.9f), new(0.95f, 0.9f), new(0.8f, 0.1f), new(0.2f, 0.1f)] },
        { "zoomed in, beyond the picture", [new(-0.5f, -0.2f), new(1.5f, -0.2f), new(2f, 1.5f), new(-1f, 1.5f)] },
        { "leaning", [new(0.3f, 0.1f), new(0.9f, 0.2f), new(0.7f, 0.9f), new(0.1f, 0.8f)] },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_rectangle_lies_inside_the_felt_and_the_picture(string what, Vector2[] corners)
    {
        var cover = FeltCover.Inside(corners, NoMargin);
        Assert.True(cover != null, $"{what}: no cover found");
        var (min, max) = cover.Value;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 1 && max.Y <= 1, $"{what}: {min}–{max} leaves the picture");
        // The figures are convex, so four corners inside mean that the whole rectangle is inside.
        foreach (var point in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            Assert.True(IsInside(corners, point), $"{what}: {point} is outside the felt");
        // Rules out a correct but useless answer: the rectangle must cover more than a tenth of
        // the picture.
        Assert.True((max.X - min.X) * (max.Y - min.Y) > 0.1f, $"{what}: {min}–{max} spares hardly anything");
    }

    [Fact]
    public void The_margin_keeps_the_rectangle_off_the_felt_border()
    {
        // The margin applies per axis and on both sides: 0.1 + 0.01 = 0.11 across and 0.1 + 0.02 =
        // 0.12 down, then 0.89 and 0.88 at the far corner. The small tolerance allows for float
        // rounding.
        Vector2[] square = [new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.9f, 0.9f), new(0.1f, 0.9f)];
        var (min, max) = FeltCover.Inside(square, new Vector2(0.01f, 0.02f))!.Value;
        Assert.True(Vector2.Distance(new Vector2(0.11f, 0.12f), min) < 1e-5f, $"{min}");
        Assert.True(Vector2.Distance(new Vector2(0.89f, 0.88f), max) < 1e-5f, $"{max}");
    }

    [Fact]
    public void A_felt_seen_edge_on_or_as_a_sliver_spares_nothing()
    {
        // The first felt has no height at all. The second is 0.005 high, less than the 0.01 margin
        // taken from each side, so nothing is left.
        Assert.Null(FeltCover.Inside([new(0.1f, 0.5f), new(0.9f, 0.5f), new(0.9f, 0.5f), new(0.1f, 0.5f)], NoMargin));
        Assert.Null(FeltCover.Inside([new(0.1f, 0.5f), new(0.9f, 0.5f), new(0.9f, 0.505f), new(0.1f, 0.505f)], new Vector2(0.01f)));
    }

    static bool IsInside(Vector2[] corners, Vector2 point)
    {
        var signs = new List<int>();
        for (var i = 0; i < corners.Length; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % corners.Length]);
            // The sign tells on which side of the edge the point lies. For the edge (0.1, 0.1) to
            // (0.9, 0.1) and the point (0.5, 0.5) it is 0.8 * 0.4 = 0.32, so positive.
            var cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            // A point on an edge gives no sign and so counts as inside.
            if (MathF.Abs(cross) > 1e-6f) signs.Add(Math.Sign(cross));
        }
        // One sign throughout means inside, whichever way round the corners run.
        return signs.Distinct().Count() <= 1;
    }
}
