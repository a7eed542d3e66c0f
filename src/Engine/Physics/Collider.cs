namespace MahjongTable.Engine;

/// <summary>A shape that ray casts can hit; it moves with its object's transform.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The nearest point where the ray (direction of any length) meets the shape within maxDistance.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}
