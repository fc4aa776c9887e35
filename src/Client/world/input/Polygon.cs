using Engine;

namespace Client;

/// <summary>
/// A UI image whose clickable area is the 2-D polygon collider of its object instead of its rectangle: a pointer
/// outside the polygon misses the image and reaches whatever lies behind it. Without a polygon collider nothing
/// on the image is hit (and an error is logged once).
/// </summary>
public class Polygon : Image
{
    private PolygonCollider2D? _polygon;
    private bool _reportedMissing;

    public Polygon() => useLegacyMeshGeneration = true;

    /// <summary>The polygon collider of the same object, looked up on first use and kept.</summary>
    public PolygonCollider2D? polygon
    {
        get
        {
            if (!Engine.Object.IsAlive(_polygon)) _polygon = GetComponent<PolygonCollider2D>();
            return _polygon;
        }
    }

    /// <summary>Whether the screen point, taken into the world through the event camera (screen pixels for an
    /// overlay canvas), lies inside the polygon.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        PolygonCollider2D? shape = polygon;
        if (shape == null)
        {
            if (!_reportedMissing) Debug.LogError($"Polygon {name}: the object has no polygon collider.");
            _reportedMissing = true;
            return false;
        }
        var screen = new Vector3(screenPoint.x, screenPoint.y, 0f);
        Vector3 world = eventCamera != null ? eventCamera.ScreenToWorldPoint(screen) : screen;
        return shape.OverlapPoint(new Vector2(world.x, world.y));
    }
}
