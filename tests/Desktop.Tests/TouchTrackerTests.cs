/*
 * Feeds finger positions frame by frame to one tracker and checks the phase it gives each finger.
 * The tracker compares a frame with the one before, so the order of the Frame calls matters; xUnit
 * makes a new instance, and so a new tracker, for each test.
 */
using System.Numerics;
using MahjongTable.Desktop.Platform;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Tests;

public class TouchTrackerTests
{
    readonly TouchTracker _tracker = new();
    readonly List<Touch> _touches = new();

    List<(int, TouchPhase)> Frame(params (int Id, float X, float Y)[] fingers)
    {
        _tracker.Update(fingers.Select(f => (f.Id, new Vector2(f.X, f.Y))).ToList(), _touches);
        return _touches.Select(t => (t.FingerId, t.Phase)).ToList();
    }

    [Fact]
    public void Fingers_begin_then_move_or_stay_and_are_gone_once_lifted()
    {
        Assert.Equal([(0, TouchPhase.Began)], Frame((0, 10, 10)));
        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Began)], Frame((0, 10, 10), (1, 50, 50)));
        Assert.Equal([(0, TouchPhase.Moved), (1, TouchPhase.Stationary)], Frame((0, 12, 10), (1, 50, 50)));
        // Finger 0 is missing from this frame and drops out of the list at once, with no closing
        // phase.
        Assert.Equal([(1, TouchPhase.Stationary)], Frame((1, 50, 50)));
        Assert.Empty(Frame());
        // Same id and place as when last seen, yet it begins anew.
        Assert.Equal([(0, TouchPhase.Began)], Frame((0, 12, 10)));
    }

    [Fact]
    public void A_finger_reported_twice_counts_once()
    {
        Assert.Equal([(3, TouchPhase.Began)], Frame((3, 1, 1), (3, 2, 2)));
        Assert.Equal(new Vector2(1, 1), _touches[0].Position);
    }
}
