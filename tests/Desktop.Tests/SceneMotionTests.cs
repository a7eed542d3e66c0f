using MahjongTable.Desktop.Rendering;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// A picture that keeps changing as a whole is drawn at a lower resolution while it moves; one that
/// changed once must stay sharp, and a moving one must become sharp again once it rests.
/// </summary>
public class SceneMotionTests
{
    const double FRAME_SECONDS = 1.0 / 60;

    /// <param name="changes">One letter a frame, 1/60 s apart: W the whole picture changed, . it did not (or only a part of it).</param>
    /// <param name="drawn">One letter a frame: s drawn sharp, m drawn as a moving picture.</param>
    [Theory]
    [InlineData("W.....", "ssssss")]          // a new scene, or the camera set once
    [InlineData("WWWW..", "smmmmm")]          // a zoom: sharp at its first frame, moving after
    [InlineData("WW.........", "smmmmmmmmms")] // sharp again 0.15 s after the last change
    [InlineData("W.W.W.W.", "ssmmmmmm")]      // a drag whose moves come every other frame keeps moving
    [InlineData("WW..........W", "smmmmmmmmmsss")] // after a rest, one more change is drawn sharp
    [InlineData("WW..........WW", "smmmmmmmmmsssm")]
    public void The_picture_is_drawn_moving_only_while_whole_changes_follow_each_other(string changes, string drawn)
    {
        var motion = new SceneMotion();
        var seen = string.Concat(changes.Select((change, frame) => motion.IsMoving(frame * FRAME_SECONDS, change == 'W') ? 'm' : 's'));
        Assert.Equal(drawn, seen);
    }
}
