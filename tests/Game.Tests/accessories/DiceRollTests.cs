/*
 * Checks the random outcome and the tumbling motion of a die. Orientations are judged by where
 * they send the up and forward vectors, which Snapped maps to the nearest of six axes. The
 * animation test calls Start once and then Advance frame by frame until it reports that it has
 * finished.
 */
using System.Numerics;
using MahjongTable.Game.Accessories;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tests.Accessories;

public class DiceRollTests
{
    static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>
    /// The largest dot product picks the axis closest in direction, giving exact values that can be
    /// counted in a set.
    /// </summary>
    static Vector3 Snapped(Vector3 v) => Axes.MaxBy(axis => Vector3.Dot(axis, v));

    /// <summary>
    /// Six directions for up times four for forward make 24. The fixed seed keeps the 2000 rolls
    /// repeatable, so reaching all 24 does not depend on luck.
    /// </summary>
    [Fact]
    public void Rolls_end_in_the_24_square_orientations_and_reach_them_all()
    {
        var random = new Random(11);
        var seen = new HashSet<(Vector3, Vector3)>();
        for (var roll = 0; roll < 2000; roll++)
        {
            var rotation = DiceRoll.RandomOrientation(random);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            Assert.True(Vector3.Distance(up, Snapped(up)) < 1e-4f, $"up {up} is not an axis");
            Assert.True(Vector3.Distance(forward, Snapped(forward)) < 1e-4f, $"forward {forward} is not an axis");
            seen.Add((Snapped(up), Snapped(forward)));
        }
        Assert.Equal(24, seen.Count);
    }

    /// <summary>
    /// (1, 1, 0) is equally near to X and Y, so the order of the axes decides; the second call
    /// excludes both X axes and leaves Y.
    /// </summary>
    [Fact]
    public void The_nearest_axis_goes_to_the_earlier_axis_on_a_tie_and_keeps_to_the_allowed_ones()
    {
        Assert.Equal(Vector3.UnitX, DiceRoll.NearestAxis(new Vector3(1, 1, 0), _ => true));
        Assert.Equal(Vector3.UnitY, DiceRoll.NearestAxis(new Vector3(1, 1, 0), axis => axis.X == 0));
    }

    [Fact]
    public void A_roll_tumbles_for_one_and_a_quarter_seconds_and_ends_exactly_on_its_target()
    {
        var roll = new DiceRoll();
        var target = Transform.RotationFromEuler(new Vector3(90, 0, 0));
        roll.Start(Quaternion.Identity, target);
        var frames = 0;
        (Quaternion Rotation, bool Finished) step;
        // The limit of 200 frames ends the loop if the roll never reports its end.
        do
        {
            step = roll.Advance(1 / 60f);
            frames++;
        } while (!step.Finished && frames < 200);
        // 1.25 seconds at 60 frames a second is 75 frames; adding up rounded float steps may take
        // one more.
        Assert.InRange(frames, 75, 76);
        // Compared without tolerance, so the last step must return the target itself and not a
        // blend close to it.
        Assert.Equal(target, step.Rotation);
        Assert.False(roll.Rolling);
    }
}
