namespace Engine;

/// <summary>Where a ray met a collider: the collider, the world point and normal, and the distance along the ray.</summary>
public struct RaycastHit
{
    private Collider? _collider;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider that was hit; null for an empty hit.</summary>
    public readonly Collider? collider => _collider;

    public Vector3 point { readonly get; set; }

    public Vector3 normal { readonly get; set; }

    public float distance { readonly get; set; }

    /// <summary>The transform of the hit collider's object; null for an empty hit.</summary>
    public readonly Transform? transform => Object.IsAlive(_collider) ? _collider!.transform : null;

    /// <summary>The hit collider's object; null for an empty hit.</summary>
    public readonly GameObject? gameObject => Object.IsAlive(_collider) ? _collider!.gameObject : null;

    public override readonly string ToString() =>
        $"hit {(gameObject != null ? gameObject.name : "nothing")} at {point} distance {distance}";
}
