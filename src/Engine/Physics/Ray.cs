/*
 * Carries a ray to the colliders and their hit back.
 */
using System.Numerics;

namespace MahjongTable.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Distance counts in lengths of Direction, which need not be one.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
