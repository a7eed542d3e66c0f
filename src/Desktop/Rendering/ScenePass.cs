using System.Numerics;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// One drawing of the scene: the size of the picture it fills, the part of it that is drawn (in shares
/// of the picture from its top left), whether the picture is stored upside down, as the window's rows are
/// read when a kept picture is copied into it row by row, and whether it is a moving picture, drawn at a
/// lower resolution and seen for a frame only.
/// </summary>
readonly record struct ScenePass(int Width, int Height, (Vector2 Min, Vector2 Max) Area, bool UpsideDown, bool Moving)
{
    /// <summary>All of a picture of that size, the right way up.</summary>
    public static ScenePass Whole(int width, int height) => new(width, height, SceneChanges.Whole, false, false);
}
