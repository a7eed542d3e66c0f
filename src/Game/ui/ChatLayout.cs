using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Where the chat stacks stand on the screen as the local camera sees the table: beside the square in
/// which the four walls and the dead wall stand, never on it. Where the screen leaves room beside the
/// square, the stacks of the player on the left and the own stack stand left of it (the own one from
/// its near edge up, the left player's from its middle up), the right player's right of it around its
/// middle, and the opposite player's above its far edge. A narrow screen leaves room only above the
/// square: there the own stack and the left player's above it stand over its left end, the right
/// player's over its right end, and the opposite player's above them all in the middle.
/// </summary>
public static class ChatLayout
{
    /// <summary>Half the side of the square the walls stand in, with the room a shifted stack takes, and the height of a wall.</summary>
    public const float WALL_SQUARE = 0.255f;
    public const float WALL_HEIGHT = 0.03f;

    /// <summary>Canvas units between a stack and the square.</summary>
    public const float MARGIN = 10;

    /// <summary>Bubbles of one stack stand this far apart, in canvas units: a bubble and the gap above it.</summary>
    public const float STACK_STEP = 42;

    /// <summary>A side of the screen narrower than this beside the square, in canvas units, leaves the stacks no room there.</summary>
    public const float NARROWEST_BAND = 120;

    /// <summary>How a stack's bubbles line up on their foot point.</summary>
    public enum Alignment
    {
        /// <summary>The foot is each bubble's right end.</summary>
        RightEnd,

        /// <summary>The foot is each bubble's middle.</summary>
        Middle,

        /// <summary>The foot is each bubble's left end.</summary>
        LeftEnd,
    }

    /// <summary>Where a stack stands: the foot of its newest bubble, in canvas units from the bottom left, and how its bubbles line up on it.</summary>
    public readonly record struct Foot(Vector2 Point, Alignment Alignment, bool Centred);

    /// <summary>
    /// The foot of the stack of the player at that place from the local seat (0 own, 1 right, 2 opposite,
    /// 3 left), given how many bubbles each of those stacks holds; none without a camera.
    /// </summary>
    public static Foot? Of(int sideFromLocal, float canvasScale, Func<int, int> bubblesOf)
    {
        if (WallSquare() is not { } square || canvasScale <= 0) return null;
        var min = square.Min / canvasScale;
        var max = square.Max / canvasScale;
        var (leftEnd, rightEnd) = FreeWidth(canvasScale, min.Y, max.Y);
        if (Math.Min(min.X - MARGIN - leftEnd, rightEnd - max.X - MARGIN) >= NARROWEST_BAND)
        {
            var middle = (min.Y + max.Y) / 2;
            return sideFromLocal switch
            {
                0 => new Foot(new Vector2(min.X - MARGIN, min.Y), Alignment.RightEnd, false),
                1 => new Foot(new Vector2(max.X + MARGIN, middle), Alignment.LeftEnd, true),
                2 => new Foot(new Vector2((min.X + max.X) / 2, max.Y + MARGIN), Alignment.Middle, false),
                _ => new Foot(new Vector2(min.X - MARGIN, middle), Alignment.RightEnd, false),
            };
        }
        var top = max.Y + MARGIN;
        var leftColumn = bubblesOf(0) + bubblesOf(3);
        return sideFromLocal switch
        {
            0 => new Foot(new Vector2(min.X, top), Alignment.LeftEnd, false),
            1 => new Foot(new Vector2(max.X, top), Alignment.RightEnd, false),
            2 => new Foot(new Vector2((min.X + max.X) / 2, top + STACK_STEP * Math.Max(leftColumn, bubblesOf(1))), Alignment.Middle, false),
            _ => new Foot(new Vector2(min.X, top + STACK_STEP * bubblesOf(0)), Alignment.LeftEnd, false),
        };
    }

    /// <summary>
    /// How wide a bubble lined up on the foot may be at those heights: as far as the screen, the side
    /// margin and a call strip beside it allow, and off the walls where the foot stands beside them.
    /// </summary>
    public static float Room(Foot foot, float bottom, float height, float canvasScale)
    {
        var (leftEnd, rightEnd) = FreeWidth(canvasScale, bottom, bottom + height);
        return foot.Alignment switch
        {
            Alignment.RightEnd => foot.Point.X - leftEnd,
            Alignment.LeftEnd => rightEnd - foot.Point.X,
            _ => rightEnd - leftEnd,
        };
    }

    /// <summary>
    /// Where the room for bubbles begins and ends across the screen at those heights, in canvas units: off
    /// the side margins, and off a call strip whose buttons reach those heights.
    /// </summary>
    static (float Left, float Right) FreeWidth(float canvasScale, float bottom, float top)
    {
        var calls = CallPanel.OneOrNull;
        float Strip(int edge)
        {
            if (calls == null) return 0;
            var span = calls.StripSpan(edge);
            return top > span.Bottom && bottom < span.Top ? calls.StripWidth(edge) : 0;
        }
        var left = Globals.SideCushion + Strip(0) + MARGIN;
        var right = Device.Current.Screen.Width / canvasScale - Globals.SideCushion - Strip(1) - MARGIN;
        return (left, right);
    }

    /// <summary>
    /// Where a bubble's background of this width may begin so that it stays on the screen and off the
    /// call strips: a long line of a side stack gives way towards the table rather than off the screen.
    /// </summary>
    public static float KeepOnScreen(float left, float width, float bottom, float height, float canvasScale)
    {
        if (canvasScale <= 0) return left;
        var (leftEnd, rightEnd) = FreeWidth(canvasScale, bottom, bottom + height);
        if (left + width > rightEnd) left = rightEnd - width;
        return Math.Max(left, leftEnd);
    }

    /// <summary>The screen rectangle (pixels, y up) that the square of the walls covers, their tops included; none without a camera.</summary>
    public static UiRect? WallSquare()
    {
        if (Globals.myCamera is not { } camera) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var x in new[] { -WALL_SQUARE, WALL_SQUARE })
            foreach (var z in new[] { -WALL_SQUARE, WALL_SQUARE })
                foreach (var y in new[] { 0, WALL_HEIGHT })
                {
                    var point = camera.WorldToScreenPoint(new Vector3(x, y, z));
                    if (!(point.Z > 0)) return null;
                    min = Vector2.Min(min, new Vector2(point.X, point.Y));
                    max = Vector2.Max(max, new Vector2(point.X, point.Y));
                }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>What the layout depends on: the camera's pose and lens and the screen; the stacks are laid out again when it changes.</summary>
    public static (Vector3, Quaternion, float, int, int) Key()
    {
        var screen = Device.Current.Screen;
        return Globals.myCamera is { } camera
            ? (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, screen.Width, screen.Height)
            : (Vector3.Zero, Quaternion.Identity, 0, screen.Width, screen.Height);
    }
}
