/*
 * Keeps a four-vertex mesh of its own for the sprite and hands it to the renderer on request. The
 * property setters only store a value and raise _dirty; GetDrawData rebuilds the mesh when that
 * flag is up, so several changes between two draws cost one rebuild. The texture does not travel
 * with the mesh: DrawBlock adds it to the draw's properties, which lets many renderers share one
 * default material. OnLifecycleDestroy destroys the mesh.
 */
namespace Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad in the object's x/y plane, tinted by <see cref="color"/> (as vertex
/// colour) and mirrored by <see cref="flipX"/> and <see cref="flipY"/>, with the material "Engine/Sprite"
/// unless given another. The sprite's texture is bound as "_MainTex".
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static Material? s_defaultMaterial;

    private Sprite? _sprite;
    private Color _color = Color.white;
    private bool _flipX, _flipY;
    private Mesh? _mesh;
    private bool _dirty = true;
    private readonly PropertySheet _drawBlock = new();

    public SpriteRenderer()
    {
        sharedMaterial = DefaultMaterial;
    }

    /// <summary>
    /// Made on first use and shared by the renderers that keep the default; a destroyed material is
    /// replaced at the next read.
    /// </summary>
    internal static Material DefaultMaterial =>
        IsAlive(s_defaultMaterial) ? s_defaultMaterial! : (s_defaultMaterial = new Material(BuiltinShaders.SpritesDefault) { name = "Sprite Material", hideFlags = HideFlags.DontUnloadUnusedAsset });

    [SerializeProperty]
    public Sprite? sprite
    {
        get => IsAlive(_sprite) ? _sprite : null;
        set { _sprite = value; _dirty = true; }
    }

    [SerializeProperty]
    public Color color
    {
        get => _color;
        set { _color = value; _dirty = true; }
    }

    [SerializeProperty]
    public bool flipX
    {
        get => _flipX;
        set { _flipX = value; _dirty = true; }
    }

    [SerializeProperty]
    public bool flipY
    {
        get => _flipY;
        set { _flipY = value; _dirty = true; }
    }

    public override Bounds bounds => sprite == null
        ? new Bounds(transform.position, Vector3.zero)
        : TransformBounds(sprite.bounds, transform.localToWorldMatrix);

    /// <summary>
    /// Works on a private copy of the base block, so the sprite's texture never ends up among the
    /// caller's own properties. A "_MainTex" already set there wins over the sprite's. The same
    /// sheet is refilled at each read, so a result holds only until the next one.
    /// </summary>
    internal override PropertySheet? DrawBlock
    {
        get
        {
            PropertySheet? own = base.DrawBlock;
            if (own != null) _drawBlock.CopyFrom(own);
            else _drawBlock.Clear();
            if (sprite != null && !_drawBlock.Contains(s_mainTex))
                _drawBlock.SetTexture(s_mainTex, sprite.texture);
            return _drawBlock;
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        objectToWorld = transform.localToWorldMatrix;
        Sprite? s = sprite;
        if (s == null)
        {
            mesh = null!;
            return false;
        }
        if (_dirty || !IsAlive(_mesh))
            Rebuild(s);
        mesh = _mesh!;
        return true;
    }

    private void Rebuild(Sprite s)
    {
        _mesh ??= new Mesh { name = "Sprite " + s.name, hideFlags = HideFlags.DontSave };
        Vector2[] corners = s.vertices;
        var verts = new Vector3[4];
        // Corners are measured from the pivot, so negating a coordinate mirrors the quad about the
        // pivot: x from -1 to 3 becomes 1 to -3.
        for (int i = 0; i < 4; i++)
            verts[i] = new Vector3(_flipX ? -corners[i].x : corners[i].x, _flipY ? -corners[i].y : corners[i].y, 0f);
        _mesh.Clear();
        _mesh.vertices = verts;
        _mesh.uv = s.uv;
        _mesh.colors = new[] { _color, _color, _color, _color };
        // Mirroring on one axis turns the winding; keep the quad's front towards -z.
        bool mirrored = _flipX ^ _flipY;
        _mesh.triangles = mirrored ? new[] { 0, 1, 3, 3, 2, 0 } : new[] { 0, 3, 1, 3, 0, 2 };
        _dirty = false;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        if (IsAlive(_mesh)) DestroyImmediate(_mesh);
    }
}
