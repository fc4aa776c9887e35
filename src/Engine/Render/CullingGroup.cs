namespace Engine;

/// <summary>
/// Tells which of a set of spheres a camera sees, and in which distance band from a reference point each lies.
/// The group is evaluated once per frame before the cameras render; <see cref="onStateChanged"/> is called for
/// every sphere whose visibility or band changed (all spheres start invisible, in band 0). Bands: with bounding
/// distances d0 &lt; d1 &lt; ..., band i holds the spheres whose distance (to the surface) is below di and not
/// below the previous; beyond the last distance is band n. <see cref="Dispose"/> ends the group.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    public delegate void StateChanged(CullingGroupEvent sphere);

    private static readonly List<CullingGroup> s_groups = new();

    private BoundingSphere[] _spheres = Array.Empty<BoundingSphere>();
    private int _count;
    private bool[] _visible = Array.Empty<bool>();
    private int[] _band = Array.Empty<int>();
    private float[] _distances = Array.Empty<float>();
    private Vector3 _referencePoint;
    private Transform? _referenceTransform;
    private bool _disposed;

    static CullingGroup() => Runtime.Resetting += () => s_groups.Clear();

    public CullingGroup()
    {
        s_groups.Add(this);
    }

    public StateChanged? onStateChanged { get; set; }

    /// <summary>The camera whose view decides visibility; without one every sphere counts as invisible.</summary>
    public Camera? targetCamera { get; set; }

    public bool enabled { get; set; } = true;

    internal static IReadOnlyList<CullingGroup> All => s_groups;

    /// <summary>Uses <paramref name="array"/> (kept, not copied: changes to it count at the next evaluation).</summary>
    public void SetBoundingSpheres(BoundingSphere[] array)
    {
        _spheres = array ?? Array.Empty<BoundingSphere>();
        _count = _spheres.Length;
        Resize();
    }

    /// <summary>Only the first <paramref name="count"/> spheres of the array take part.</summary>
    public void SetBoundingSphereCount(int count)
    {
        _count = Math.Clamp(count, 0, _spheres.Length);
        Resize();
    }

    /// <summary>Moves the last sphere into <paramref name="index"/> and takes one off the count.</summary>
    public void EraseSwapBack(int index)
    {
        if (index < 0 || index >= _count) return;
        _count--;
        _spheres[index] = _spheres[_count];
        _visible[index] = _visible[_count];
        _band[index] = _band[_count];
        Resize();
    }

    public void SetBoundingDistances(float[] distances) =>
        _distances = distances == null ? Array.Empty<float>() : distances.OrderBy(d => d).ToArray();

    public void SetDistanceReferencePoint(Vector3 point)
    {
        _referencePoint = point;
        _referenceTransform = null;
    }

    public void SetDistanceReferencePoint(Transform transform) => _referenceTransform = transform;

    public bool IsVisible(int index) => index >= 0 && index < _count && _visible[index];

    public int GetDistance(int index) => index >= 0 && index < _count ? _band[index] : 0;

    /// <summary>Writes the indices of the visible (or invisible) spheres from <paramref name="firstIndex"/> on; returns how many.</summary>
    public int QueryIndices(bool visible, int[] result, int firstIndex)
    {
        int n = 0;
        for (int i = Math.Max(0, firstIndex); i < _count && n < result.Length; i++)
            if (_visible[i] == visible) result[n++] = i;
        return n;
    }

    public int QueryIndices(int distanceIndex, int[] result, int firstIndex)
    {
        int n = 0;
        for (int i = Math.Max(0, firstIndex); i < _count && n < result.Length; i++)
            if (_band[i] == distanceIndex) result[n++] = i;
        return n;
    }

    public void Dispose()
    {
        _disposed = true;
        s_groups.Remove(this);
        onStateChanged = null;
    }

    /// <summary>Updates visibility and bands and reports the changes.</summary>
    internal void Evaluate()
    {
        if (_disposed || !enabled) return;
        Camera? cam = Object.IsAlive(targetCamera) ? targetCamera : null;
        Plane[]? planes = cam != null ? GeometryUtility.CalculateFrustumPlanes(cam) : null;
        Vector3 reference = Object.IsAlive(_referenceTransform) ? _referenceTransform!.position : _referencePoint;
        for (int i = 0; i < _count; i++)
        {
            BoundingSphere s = _spheres[i];
            bool visible = planes != null && GeometryUtility.TestPlanesSphere(planes, s.position, s.radius);
            int band = _distances.Length == 0 ? 0 : BandOf(Vector3.Distance(reference, s.position) - s.radius);
            bool wasVisible = _visible[i];
            int previous = _band[i];
            _visible[i] = visible;
            _band[i] = band;
            if (wasVisible != visible || previous != band)
            {
                try
                {
                    onStateChanged?.Invoke(new CullingGroupEvent(i, visible, wasVisible, band, previous));
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
                if (_disposed) return;
            }
        }
    }

    private int BandOf(float distance)
    {
        for (int i = 0; i < _distances.Length; i++)
            if (distance < _distances[i]) return i;
        return _distances.Length;
    }

    private void Resize()
    {
        if (_visible.Length < _spheres.Length)
        {
            Array.Resize(ref _visible, _spheres.Length);
            Array.Resize(ref _band, _spheres.Length);
        }
    }
}
