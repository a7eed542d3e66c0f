using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Platform;

/// <summary>
/// Gives each finger on the screen its phase by comparing with the frame before: a new finger began,
/// the others moved or stayed. A lifted finger is simply gone, as with the scripted input of the tests.
/// </summary>
public sealed class TouchTracker
{
    Dictionary<int, Vector2> _previous = new();

    public void Update(IReadOnlyList<(int FingerId, Vector2 Position)> fingers, List<Touch> touches)
    {
        touches.Clear();
        var current = new Dictionary<int, Vector2>();
        foreach (var (id, position) in fingers)
        {
            if (!current.TryAdd(id, position)) continue;
            var phase = !_previous.TryGetValue(id, out var before) ? TouchPhase.Began
                : before == position ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, position, phase));
        }
        _previous = current;
    }
}
