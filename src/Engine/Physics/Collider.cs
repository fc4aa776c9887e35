namespace Engine;

/// <summary>
/// The base of the 3-D colliders: a shape fixed to its object's transform that ray casts can hit. A collider is
/// seen by <see cref="Physics"/> while it is enabled and its object is active in the hierarchy; it is found
/// through the registry that its enable and disable keep.
/// <para>
/// Each shape answers a ray in its own terms (<see cref="CastShape"/>); a ray that starts inside a solid shape
/// does not hit it, and the reported distance is measured along the world ray.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    /// <summary>Whether ray casts may hit this collider.</summary>
    [SerializeProperty]
    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Kept for scripts and scenes that set it; ray casts hit trigger colliders as well.</summary>
    [SerializeProperty]
    public bool isTrigger { get; set; }

    /// <summary>The world-space box that holds the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when ray casts see this collider now: alive, enabled and on an active object.</summary>
    internal bool IsQueryable => IsAlive(this) && _enabled && gameObject.activeInHierarchy;

    /// <summary>
    /// Casts <paramref name="ray"/> against this collider alone (whatever its layer), up to
    /// <paramref name="maxDistance"/>; false, with an empty hit, when it misses or the collider is off.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!IsQueryable || !(maxDistance >= 0f)) return false;
        if (!CastShape(ray, out float distance, out Vector3 normal) || distance > maxDistance) return false;
        hitInfo = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>The nearest point of the collider's bounds to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>
    /// The first point where the world ray meets the shape: its distance along the ray (at least 0) and the
    /// unit world normal there; false when it does not meet it in front of its origin.
    /// </summary>
    internal abstract bool CastShape(Ray ray, out float distance, out Vector3 normal);

    internal override void OnLifecycleEnable() => Physics.Register(this);

    internal override void OnLifecycleDisable() => Physics.Unregister(this);

    internal override void OnLifecycleDestroy() => Physics.Unregister(this);

    /// <summary>The world bounds of a local box under this object's transform.</summary>
    protected Bounds WorldBounds(Bounds local) => Renderer.TransformBounds(local, transform.localToWorldMatrix);
}
