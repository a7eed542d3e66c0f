using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// A die's roll: a random face-up orientation, one of the 24 that lie square on the table, and a tumble
/// of 1.25 s towards it that spins once more about each axis and slows down at the end.
/// </summary>
public sealed class DiceRoll
{
    /// <summary>The roll's speed: its share of the whole tumble per second.</summary>
    const float SPEED = 0.8f;

    static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    Vector3 _origEuler;
    Vector3 _targetEuler;
    Quaternion _targetRotation;
    float rotationTime;

    public bool Rolling { get; private set; }

    /// <summary>The orientation looking along the axis nearest one random direction, with the perpendicular axis nearest another as up.</summary>
    public static Quaternion RandomOrientation(Random random)
    {
        var forward = NearestAxis(RandomUnitVector(random), _ => true);
        var upwards = NearestAxis(RandomUnitVector(random), axis => MathF.Abs(Vector3.Dot(axis, forward)) <= 0.5f);
        return Transform.LookRotation(forward, upwards);
    }

    /// <summary>The axis with the largest dot product with the direction among those allowed; the earlier axis on a tie.</summary>
    public static Vector3 NearestAxis(Vector3 direction, Func<Vector3, bool> allowed)
    {
        var best = Vector3.Zero;
        var bestDot = float.NegativeInfinity;
        foreach (var axis in Axes)
        {
            if (!allowed(axis)) continue;
            var dot = Vector3.Dot(axis, direction);
            if (dot > bestDot) (best, bestDot) = (axis, dot);
        }
        return best;
    }

    static Vector3 RandomUnitVector(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-6f and <= 1) return v / MathF.Sqrt(lengthSquared);
        }
    }

    public void Start(Quaternion from, Quaternion target)
    {
        _origEuler = Transform.EulerFromRotation(from);
        _targetRotation = target;
        _targetEuler = Transform.EulerFromRotation(target) + new Vector3(360, 360, 360);
        rotationTime = 0;
        Rolling = true;
    }

    public void Stop() => Rolling = false;

    /// <summary>The rotation after a further frame, and whether the roll has ended (exactly at its target).</summary>
    public (Quaternion Rotation, bool Finished) Advance(float deltaSeconds)
    {
        rotationTime += deltaSeconds;
        var u = rotationTime * SPEED;
        if (u >= 1)
        {
            Rolling = false;
            return (_targetRotation, true);
        }
        var k = (1 - u) * (1 - u) * (1 - u);
        return (Transform.RotationFromEuler(Vector3.Lerp(_origEuler, _targetEuler, 1 - k)), false);
    }
}
