namespace Engine;

/// <summary>
/// Draws a strip through its points that always faces the camera, its width and colour going from the start
/// values to the end values along its length. Points are in world space unless <see cref="useWorldSpace"/> is
/// off (then in the object's space). Drawn with "Engine/Sprite" unless given another material.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = { Vector3.zero, new(0f, 0f, 1f) };
    private Mesh? _mesh;

    public LineRenderer()
    {
        sharedMaterial = SpriteRenderer.DefaultMaterial;
    }

    [SerializeProperty] public bool useWorldSpace { get; set; } = true;
    [SerializeProperty] public bool loop { get; set; }
    [SerializeProperty] public float startWidth { get; set; } = 1f;
    [SerializeProperty] public float endWidth { get; set; } = 1f;
    [SerializeProperty] public float widthMultiplier { get; set; } = 1f;
    [SerializeProperty] public Color startColor { get; set; } = Color.white;
    [SerializeProperty] public Color endColor { get; set; } = Color.white;

    [SerializeProperty]
    public Vector3[] positions
    {
        get => (Vector3[])_positions.Clone();
        set => _positions = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
    }

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0) value = 0;
            Array.Resize(ref _positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _positions.Length)
        {
            Debug.LogError($"LineRenderer.SetPosition: index {index} is outside the {_positions.Length} points.");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < _positions.Length ? _positions[index] : Vector3.zero;

    public void SetPositions(Vector3[] positions)
    {
        if (positions == null) return;
        int n = Math.Min(positions.Length, _positions.Length);
        Array.Copy(positions, _positions, n);
    }

    public int GetPositions(Vector3[] positions)
    {
        if (positions == null) return 0;
        int n = Math.Min(positions.Length, _positions.Length);
        Array.Copy(_positions, positions, n);
        return n;
    }

    public override Bounds bounds
    {
        get
        {
            if (_positions.Length == 0) return new Bounds(transform.position, Vector3.zero);
            Matrix4x4 m = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
            var b = new Bounds(m.MultiplyPoint3x4(_positions[0]), Vector3.zero);
            foreach (Vector3 p in _positions) b.Encapsulate(m.MultiplyPoint3x4(p));
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
            return new Bounds(b.center, b.size + Vector3.one * w);
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        objectToWorld = Matrix4x4.identity;
        _mesh ??= new Mesh { name = "Line", hideFlags = HideFlags.DontSave };
        _mesh.MarkDynamic();
        Matrix4x4 m = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
        var world = _positions.Select(p => m.MultiplyPoint3x4(p)).ToArray();
        Matrix4x4 toWorld = camera.cameraToWorldMatrix;
        Vector3 camPos = toWorld.MultiplyPoint(Vector3.zero);
        Vector3 camFwd = toWorld.MultiplyVector(new Vector3(0f, 0f, -1f)).normalized;
        bool ok = RibbonBuilder.Build(_mesh, world, loop, camPos, camFwd, camera.orthographic,
            t => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier, t => Color.Lerp(startColor, endColor, t));
        mesh = _mesh;
        return ok;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        if (IsAlive(_mesh)) DestroyImmediate(_mesh);
    }
}
