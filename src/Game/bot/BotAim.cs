using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Bot;

/// <summary>
/// Where on the screen the scripted player presses and lets go, worked out through the local camera as
/// a person's eye and hand would: the press on the tile itself; the release where the tile, keeping its
/// offset from the table point under the pointer at the press, is seen over the target.
/// </summary>
public static class BotAim
{
    /// <summary>The screen point of a world point, or none when it lies behind the camera or off the screen.</summary>
    public static Vector2? OnScreen(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        var screen = camera.Device.Screen;
        if (!(point.Z > 0) || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        if (point.X < 0 || point.Y < 0 || point.X > screen.Width || point.Y > screen.Height) return null;
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Where the ray through the screen point meets the table top (height 0), or none when it runs above it.</summary>
    public static Vector3? TablePoint(Camera camera, Vector2 screenPoint)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        if (ray.Direction.Y >= 0 || ray.Origin.Y <= 0) return null;
        var along = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * along;
    }

    /// <summary>
    /// The release point that brings a tile pressed at the screen point to the target: a dragged tile keeps
    /// its offset from the table point under the pointer. A carried tile is let go where the player sees
    /// it over the target, so it is brought above the point the eye sees it over.
    /// </summary>
    public static Vector2? Release(Camera camera, Vector2 press, Vector3 tilePosition, Vector3 target, bool carried)
    {
        if (TablePoint(camera, press) is not { } under) return null;
        var offset = tilePosition - under;
        var to = carried ? Tiles.TileController.CarriedOver(target) : target;
        return OnScreen(camera, new Vector3(to.X - offset.X, 0, to.Z - offset.Z));
    }

    /// <summary>
    /// The table point a little in front of a tile (towards 1) or behind it (−1), as the camera sees it: a
    /// press there still reaches the tile.
    /// </summary>
    public static Vector3 JustBefore(Camera camera, Vector3 tilePosition, int towards)
    {
        var toward = camera.Transform.Position - tilePosition;
        toward.Y = 0;
        var length = toward.Length();
        var step = length > 0 ? toward / length * (BEFORE_TILE * towards) : Vector3.Zero;
        return new Vector3(tilePosition.X + step.X, 0, tilePosition.Z + step.Z);
    }

    /// <summary>Well inside the distance from a press's ray at which a tile still takes it.</summary>
    const float BEFORE_TILE = 0.015f;
}
