/*
 * For each camera, GetDrawData finds or makes a strip record, compares the inputs it was last
 * built from with the current ones, and has RibbonBuilder rebuild the mesh only if something
 * differs. Property setters therefore need not mark anything dirty. Vertices are built in world
 * space, so the mesh is drawn with an identity matrix. The component owns the strip meshes and
 * destroys them with itself.
 */
namespace Engine;

/// <summary>
/// Draws a strip through its points that always faces the camera, its width and colour going from the start
/// values to the end values along its length. Points are in world space unless <see cref="useWorldSpace"/> is
/// off (then in the object's space). Drawn with "Engine/Sprite" unless given another material.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = { Vector3.zero, new(0f, 0f, 1f) };

    // The strip as last built for each camera that drew it (it faces the camera), rebuilt only when what it is
    // built from has changed. A few cameras are kept; another takes the place of the oldest.
    private const int MaxBuiltCameras = 4;
    /// <summary>
    /// Ordered by when each strip was assigned to its camera, oldest at index 0; being drawn again
    /// doesn't move a strip back.
    /// </summary>
    private readonly List<BuiltStrip> _built = new();

    /// <summary>
    /// One camera's mesh with a copy of each input it was built from. An input added to the build
    /// must also be stored here and compared in Same, or changing it would leave an outdated strip
    /// on screen.
    /// </summary>
    private sealed class BuiltStrip
    {
        public Camera? Camera;
        public Mesh Mesh = null!;
        /// <summary>
        /// Result of the last build; while false, the next GetDrawData builds again even if nothing
        /// changed.
        /// </summary>
        public bool Ok;
        public Matrix4x4 ToWorld;
        public Matrix4x4 CameraToWorld;
        public bool Orthographic, Loop;
        public float StartWidth, EndWidth, WidthMultiplier;
        public Color StartColor, EndColor;
        /// <summary>
        /// Points holds the positions as given, for comparison; World holds them transformed, as
        /// input to the builder.
        /// </summary>
        public Vector3[] Points = Array.Empty<Vector3>();
        public Vector3[] World = Array.Empty<Vector3>();
    }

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
        // Copies go both ways, so editing the returned or assigned array doesn't move the line;
        // assigning null empties it.
        get => (Vector3[])_positions.Clone();
        set => _positions = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
    }

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0) value = 0;
            // Existing points up to the new count are kept, and added ones start at zero.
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

    /// <summary>Drops the points that lie within <paramref name="tolerance"/> of the line through the others (<see cref="LineUtility"/>).</summary>
    public void Simplify(float tolerance)
    {
        _positions = LineUtility.Simplify(_positions, tolerance);
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < _positions.Length ? _positions[index] : Vector3.zero;

    /// <summary>
    /// Overwrites from the first point on without changing the count: five positions given to a
    /// three-point line set three, while two leave the third as it was. Set positionCount first to
    /// make room.
    /// </summary>
    public void SetPositions(Vector3[] positions)
    {
        if (positions == null) return;
        int n = Math.Min(positions.Length, _positions.Length);
        Array.Copy(positions, _positions, n);
    }

    /// <summary>
    /// Fills as much of the caller's array as fits and returns the number of points written.
    /// </summary>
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
            // With no points there is nothing to enclose, so an empty box at the object's position
            // is returned.
            if (_positions.Length == 0) return new Bounds(transform.position, Vector3.zero);
            Matrix4x4 m = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
            var b = new Bounds(m.MultiplyPoint3x4(_positions[0]), Vector3.zero);
            foreach (Vector3 p in _positions) b.Encapsulate(m.MultiplyPoint3x4(p));
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
            // The box size grows by the widest full width on each axis, which is half of it per
            // side, as far as the ribbon reaches from its centre line. With widths 1 and 3 and
            // multiplier 1, each side moves out by 1.5.
            return new Bounds(b.center, b.size + Vector3.one * w);
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        // The points are already transformed into world space, so the object's matrix must not be
        // applied a second time.
        objectToWorld = Matrix4x4.identity;
        Matrix4x4 m = useWorldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
        Matrix4x4 toWorld = camera.cameraToWorldMatrix;
        BuiltStrip built = StripFor(camera);
        mesh = built.Mesh;
        // Both matrices are compared, so moving the camera rebuilds the strip, as does moving the
        // object when points are in its space.
        if (built.Ok && Same(built, m, toWorld, camera.orthographic))
            return true;

        built.ToWorld = m;
        built.CameraToWorld = toWorld;
        built.Orthographic = camera.orthographic;
        built.Loop = loop;
        built.StartWidth = startWidth;
        built.EndWidth = endWidth;
        built.WidthMultiplier = widthMultiplier;
        built.StartColor = startColor;
        built.EndColor = endColor;
        // The arrays are reallocated only when the point count changes, so animating a line of
        // fixed length reuses them.
        if (built.Points.Length != _positions.Length)
        {
            built.Points = new Vector3[_positions.Length];
            built.World = new Vector3[_positions.Length];
        }
        Array.Copy(_positions, built.Points, _positions.Length);
        for (int i = 0; i < _positions.Length; i++)
            built.World[i] = m.MultiplyPoint3x4(_positions[i]);
        Vector3 camPos = toWorld.MultiplyPoint(Vector3.zero);
        // A camera looks along its negative Z axis.
        Vector3 camFwd = toWorld.MultiplyVector(new Vector3(0f, 0f, -1f)).normalized;
        // The builder's result is kept and returned: false tells the caller that there is no strip
        // to draw, although mesh is set.
        built.Ok = RibbonBuilder.Build(built.Mesh, built.World, loop, camPos, camFwd, camera.orthographic,
            _widthAt ??= WidthAt, _colorAt ??= ColorAt);
        return built.Ok;
    }

    // Made once: the strip is rebuilt often, and the values are read when it is.
    private Func<float, float>? _widthAt;
    private Func<float, Color>? _colorAt;

    /// <summary>
    /// t runs from 0 at the start to 1 at the end. With widths 1 and 3 and multiplier 2, t = 0.5
    /// gives 4.
    /// </summary>
    private float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    private Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    /// <summary>
    /// Finds the camera's strip by reference, or assigns one: a new mesh while fewer than four
    /// exist, otherwise the one at the front of the list. A fifth camera thus takes over the first
    /// one's mesh, and the first must be given another when it draws again.
    /// </summary>
    private BuiltStrip StripFor(Camera camera)
    {
        foreach (BuiltStrip b in _built)
            if (ReferenceEquals(b.Camera, camera))
                return b;
        BuiltStrip strip;
        if (_built.Count < MaxBuiltCameras)
        {
            strip = new BuiltStrip { Mesh = new Mesh { name = "Line", hideFlags = HideFlags.DontSave } };
            strip.Mesh.MarkDynamic();
        }
        else
        {
            strip = _built[0];
            _built.RemoveAt(0);
            // The mesh still holds the strip of the previous camera, so a rebuild is forced.
            strip.Ok = false;
        }
        strip.Camera = camera;
        _built.Add(strip);
        return strip;
    }

    private bool Same(BuiltStrip b, Matrix4x4 m, Matrix4x4 toWorld, bool orthographic)
    {
        if (b.ToWorld != m || b.CameraToWorld != toWorld || b.Orthographic != orthographic || b.Loop != loop ||
            b.StartWidth != startWidth || b.EndWidth != endWidth || b.WidthMultiplier != widthMultiplier ||
            b.StartColor != startColor || b.EndColor != endColor || b.Points.Length != _positions.Length)
            return false;
        // The lengths were found equal above, so one index serves both arrays. Comparing with a
        // private copy also catches points changed in place by SetPosition.
        for (int i = 0; i < _positions.Length; i++)
            if (b.Points[i] != _positions[i])
                return false;
        return true;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        // The meshes belong to this component alone and go with it; one that has already been
        // destroyed is skipped.
        foreach (BuiltStrip b in _built)
            if (IsAlive(b.Mesh)) DestroyImmediate(b.Mesh);
        _built.Clear();
    }
}
