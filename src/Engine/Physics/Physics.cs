namespace Engine;

/// <summary>
/// Ray casts against the 3-D colliders of the scene. A collider takes part while it is enabled and its object is
/// active in the hierarchy, and only when its object's layer is in the layer mask of the cast (bit n = layer n).
/// <see cref="RaycastAll(Ray, float, int)"/> gives every hit ordered nearest first (ties keep the order in which
/// the colliders were enabled); <see cref="Raycast(Ray, out RaycastHit, float, int)"/> the nearest.
/// </summary>
public static class Physics
{
    /// <summary>The layer "Ignore Raycast" as a mask bit.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the mask of a cast that names none.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    private static readonly List<Collider> s_colliders = new();

    static Physics() => Runtime.Resetting += () =>
    {
        s_colliders.Clear();
        queriesHitBackfaces = false;
    };

    /// <summary>Whether casts hit mesh triangles from behind as well (off: front faces only).</summary>
    public static bool queriesHitBackfaces { get; set; }

    /// <summary>Whether casts hit trigger colliders (they do; kept for scripts that set it).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool found = false;
        foreach (Collider c in Candidates(layerMask))
        {
            if (!c.Raycast(ray, out RaycastHit hit, maxDistance)) continue;
            if (found && hit.distance >= hitInfo.distance) continue;
            hitInfo = hit;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        return direction.sqrMagnitude > 0f && Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first; empty when none.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (Collider c in Candidates(layerMask))
            if (c.Raycast(ray, out RaycastHit hit, maxDistance)) hits.Add(hit);
        // OrderBy is a stable sort: equal distances stay in registration order.
        return hits.OrderBy(h => h.distance).ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        direction.sqrMagnitude > 0f ? RaycastAll(new Ray(origin, direction), maxDistance, layerMask) : Array.Empty<RaycastHit>();

    /// <summary>Whether a layer is in a mask; layers outside 0 to 31 are in none.</summary>
    internal static bool InMask(int layer, int layerMask) => layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;

    internal static void Register(Collider c)
    {
        if (!s_colliders.Contains(c)) s_colliders.Add(c);
    }

    internal static void Unregister(Collider c) => s_colliders.Remove(c);

    private static List<Collider> Candidates(int layerMask)
    {
        s_colliders.RemoveAll(c => !Object.IsAlive(c));
        var list = new List<Collider>(s_colliders.Count);
        foreach (Collider c in s_colliders)
            if (c.IsQueryable && InMask(c.gameObject.layer, layerMask)) list.Add(c);
        return list;
    }
}
