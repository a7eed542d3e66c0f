/*
 * Each helper reduces a pair of values to one difference, or one per axis, and asserts that it is
 * within the tolerance; a NaN fails, as it compares false.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests;

/// <summary>Comparisons of vectors, rotations and angles within a tolerance.</summary>
static class Approx
{
    /// <summary>
    /// The tolerance bounds the length of the difference, not each component.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The same rotation: q and −q turn alike.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // The dot product is the cosine of half the angle, hence the doubling below. Abs makes q
        // and −q equal, and Min stops rounding above 1 from turning Acos into NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        var angle = 2 * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle}°: expected {expected}, got {actual}");
    }

    /// <summary>Each angle equal modulo 360 degrees.</summary>
    public static void SameAngles(Vector3 expected, Vector3 actual, float toleranceDegrees = 0.01f)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            // Takes the shorter way round: 359.995 against 0 gives 359.995, then 0.005.
            var difference = MathF.Abs((expected[axis] - actual[axis]) % 360f);
            difference = MathF.Min(difference, 360f - difference);
            Assert.True(difference <= toleranceDegrees, $"expected angles {expected}, got {actual}");
        }
    }
}
