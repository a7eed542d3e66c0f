namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Tells a scene whose whole picture keeps changing (the camera zooming or gliding, the lights turning, the
/// window being resized) from one whose picture changed as a whole once. A moving picture can be drawn at a
/// lower resolution, since it is gone by the next frame, and is drawn sharp again once it has rested; a
/// single change (a new scene, a jump of the camera) is drawn sharp at once.
/// </summary>
sealed class SceneMotion
{
    /// <summary>
    /// A whole change this soon after the one before continues a motion; this long without one, the picture
    /// rests. Longer than the gaps between a mouse's moves in a slow drag, short enough that the sharp
    /// picture follows as soon as the hand stops.
    /// </summary>
    public const double REST_SECONDS = 0.15;

    double? _lastWholeChange;
    bool _moving;

    /// <summary>Whether the frame at this time is drawn as a moving picture.</summary>
    /// <param name="time">The frame's time in seconds, from the device's clock.</param>
    /// <param name="wholeChanged">The whole picture differs from the frame before.</param>
    public bool IsMoving(double time, bool wholeChanged)
    {
        var rested = _lastWholeChange is not { } last || time - last >= REST_SECONDS;
        if (wholeChanged)
        {
            _moving = !rested;
            _lastWholeChange = time;
        }
        else if (rested)
            _moving = false;
        return _moving;
    }
}
