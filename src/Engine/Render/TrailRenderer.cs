namespace Engine;

/// <summary>
/// Leaves a camera-facing strip behind its moving object: a point is added whenever the object has moved
/// <see cref="minVertexDistance"/> from the last one, and points older than <see cref="time"/> seconds (scaled
/// time) fall away. Width and colour go from the start values at the object to the end values at the oldest
/// point. Points are taken once per frame, before the cameras render.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> _points = new();
    private Mesh? _mesh;

    public TrailRenderer()
    {
        sharedMaterial = SpriteRenderer.DefaultMaterial;
    }

    [SerializeProperty] public float time { get; set; } = 5f;
    [SerializeProperty] public float minVertexDistance { get; set; } = 0.1f;
    [SerializeProperty] public bool emitting { get; set; } = true;
    [SerializeProperty] public bool autodestruct { get; set; }
    [SerializeProperty] public float startWidth { get; set; } = 1f;
    [SerializeProperty] public float endWidth { get; set; }
    [SerializeProperty] public float widthMultiplier { get; set; } = 1f;
    [SerializeProperty] public Color startColor { get; set; } = Color.white;
    [SerializeProperty] public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The points kept, oldest first (the object's current position not included).</summary>
    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => index >= 0 && index < _points.Count ? _points[index].Position : Vector3.zero;

    public int GetPositions(Vector3[] positions)
    {
        if (positions == null) return 0;
        int n = Math.Min(positions.Length, _points.Count);
        for (int i = 0; i < n; i++) positions[i] = _points[i].Position;
        return n;
    }

    public void AddPosition(Vector3 position) => _points.Add((position, Time.time));

    public void Clear() => _points.Clear();

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.zero);
            foreach (var p in _points) b.Encapsulate(p.Position);
            return new Bounds(b.center, b.size + Vector3.one * (MathF.Max(startWidth, endWidth) * widthMultiplier));
        }
    }

    /// <summary>Ages the points and takes the object's position; run once per frame before the cameras.</summary>
    internal void Tick()
    {
        float now = Time.time;
        _points.RemoveAll(p => now - p.Time > time);
        if (emitting)
        {
            Vector3 pos = transform.position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, pos) >= minVertexDistance)
                _points.Add((pos, now));
        }
        if (autodestruct && !emitting && _points.Count == 0 && Time.frameCount > 0)
            Destroy(gameObject);
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        objectToWorld = Matrix4x4.identity;
        _mesh ??= new Mesh { name = "Trail", hideFlags = HideFlags.DontSave };
        _mesh.MarkDynamic();
        float now = Time.time;
        // Newest first: the object's own position, then the kept points from newest to oldest.
        var pts = new List<Vector3> { transform.position };
        var ages = new List<float> { 0f };
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            if (i == _points.Count - 1 && Vector3.Distance(_points[i].Position, pts[0]) < 1e-6f) continue;
            pts.Add(_points[i].Position);
            ages.Add(time > 0f ? Mathf.Clamp01((now - _points[i].Time) / time) : 1f);
        }
        Matrix4x4 toWorld = camera.cameraToWorldMatrix;
        Vector3 camPos = toWorld.MultiplyPoint(Vector3.zero);
        Vector3 camFwd = toWorld.MultiplyVector(new Vector3(0f, 0f, -1f)).normalized;
        bool ok = RibbonBuilder.Build(_mesh, pts, false, camPos, camFwd, camera.orthographic,
            t => Mathf.Lerp(startWidth, endWidth, AgeAt(ages, t)) * widthMultiplier,
            t => Color.Lerp(startColor, endColor, AgeAt(ages, t)));
        mesh = _mesh;
        return ok;
    }

    private static float AgeAt(List<float> ages, float t)
    {
        if (ages.Count < 2) return 0f;
        float f = t * (ages.Count - 1);
        int i = Math.Min((int)f, ages.Count - 2);
        return Mathf.Lerp(ages[i], ages[i + 1], f - i);
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        if (IsAlive(_mesh)) DestroyImmediate(_mesh);
    }
}
