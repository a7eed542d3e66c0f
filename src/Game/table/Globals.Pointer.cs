using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>Pointer helpers: clicks against drags, the table point under the pointer, distances from its ray.</summary>
public static partial class Globals
{
    const float TOUCH_CLICK_DISTANCE = 0.01f;
    const float MOUSE_CLICK_DISTANCE = 0.001f;
    const float TOUCH_PERMISSIVE_CLICK_DISTANCE = 0.08f;
    const float DRAG_DISTANCE = 0.015f;

    /// <summary>The first finger while one touches, else the mouse; z is 0.</summary>
    public static Vector3 MousePosition
    {
        get
        {
            var input = Device.Current.Input;
            var position = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
            return new Vector3(position, 0);
        }
    }

    /// <summary>How far the pointer moved, as fractions of the screen's width and height.</summary>
    public static float relativeDragDistance(Vector3 orig, Vector3 curr)
    {
        var screen = Device.Current.Screen;
        var dx = screen.Width > 0 ? (curr.X - orig.X) / screen.Width : 0;
        var dy = screen.Height > 0 ? (curr.Y - orig.Y) / screen.Height : 0;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static bool isClick(Vector3 orig, Vector3 curr, bool isTouch) =>
        relativeDragDistance(orig, curr) < (isTouch ? TOUCH_CLICK_DISTANCE : MOUSE_CLICK_DISTANCE);

    public static bool isClickPermissive(Vector3 orig, Vector3 curr, bool isTouch) =>
        relativeDragDistance(orig, curr) < (isTouch ? TOUCH_PERMISSIVE_CLICK_DISTANCE : MOUSE_CLICK_DISTANCE);

    public static bool isDrag(Vector3 orig, Vector3 curr, bool isTouch) => relativeDragDistance(orig, curr) > DRAG_DISTANCE;

    /// <summary>The first point that the ray from the local camera through the screen position hits.</summary>
    public static Vector3? getHitPosition(Vector3 screenPosition) =>
        HitPosition(screenPosition, Physics.DEFAULT_RAYCAST_LAYERS);

    /// <summary>The same, passing through the tiles.</summary>
    public static Vector3? GetHitPositionIgnoringTiles(Vector3 screenPosition) =>
        HitPosition(screenPosition, ~((1 << HIDDEN_TILES_LAYER) | (1 << ALL_TILES_LAYER) | (1 << Physics.IGNORE_RAYCAST_LAYER)));

    static Vector3? HitPosition(Vector3 screenPosition, int layerMask)
    {
        var camera = myCamera;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask) ? hit.Point : null;
    }

    /// <summary>Distance of a point from the ray through hitPoint along rayDirection.</summary>
    public static float DistanceFromHit(Vector3 targetPoint, Vector3 hitPoint, Vector3 rayDirection)
    {
        var length = rayDirection.Length();
        return length > 0 ? Vector3.Cross(hitPoint - targetPoint, rayDirection).Length() / length : Vector3.Distance(hitPoint, targetPoint);
    }

    /// <summary>How far from the pointer's ray a thing may lie and still be hit: wider on small screens.</summary>
    public static float MaxHitDistance
    {
        get
        {
            var screen = Device.Current.Screen;
            // A screen of unknown density counts as a large one.
            var inches = screen.Dpi > 0 ? screen.Width / screen.Dpi : float.PositiveInfinity;
            return Math.Clamp(0.24f / inches, 0.038f, 0.065f);
        }
    }

    /// <summary>The position along a side's table edge of a point on that edge's strip, or none.</summary>
    public static float? GetCoordinateAlongTableEdge(Vector3 hitPos, int side)
    {
        (float depth, float along) = side switch
        {
            0 => (-hitPos.Z, hitPos.X),
            1 => (hitPos.X, hitPos.Z),
            2 => (hitPos.Z, -hitPos.X),
            3 => (-hitPos.X, -hitPos.Z),
            _ => (float.NaN, 0f),
        };
        return depth >= 0.36f && depth <= 0.41f ? along : null;
    }

    /// <summary>Euler angles of a text lying flat on the table, readable from the side.</summary>
    public static Vector3 GetTextEulerAlongSide(int side) => new(90, side switch
    {
        1 => 270,
        2 => 180,
        3 => 90,
        _ => 0,
    }, 0);
}
