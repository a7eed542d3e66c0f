using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>Something on screen that takes presses, so the table must leave them alone.</summary>
public interface IPointerOverUi
{
    /// <summary>Whether an interface element lies under the point (pixels, origin bottom left).</summary>
    bool IsPointerOver(Vector2 screenPoint);
}
