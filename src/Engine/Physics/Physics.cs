namespace MahjongTable.Engine;

/// <summary>Ray casts against the colliders of the current device, filtered by layer masks.</summary>
public static class Physics
{
    /// <summary>Objects on this layer are passed over by ray casts with the default mask.</summary>
    public const int IGNORE_RAYCAST_LAYER = 2;

    public const int ALL_LAYERS = ~0;
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << IGNORE_RAYCAST_LAYER);

    /// <summary>The nearest hit of an active collider whose layer is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        hit = default;
        var found = false;
        foreach (var collider in Colliders(layerMask))
        {
            if (!collider.Raycast(ray, maxDistance, out var candidate)) continue;
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in Colliders(layerMask))
            if (collider.Raycast(ray, maxDistance, out var hit))
                hits.Add(hit);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    static IEnumerable<Collider> Colliders(int layerMask) =>
        Device.Current.Objects.BehavioursOfType<Collider>()
            .Where(c => c.IsRunning && (layerMask & (1 << c.GameObject.Layer)) != 0);
}
