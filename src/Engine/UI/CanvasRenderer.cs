namespace Engine;

/// <summary>
/// What a graphic hands to the drawing: its mesh, material and texture, a colour that multiplies it (fades of
/// selectables change this, not the graphic's colour), the cull state, and the rectangular clip set by a
/// <see cref="RectMask2D"/> above. One belongs to each graphic.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly Graphic? _owner;
    private Color _color = Color.white;

    internal CanvasRenderer(Graphic? owner) => _owner = owner;

    internal Mesh? Mesh { get; private set; }

    internal Texture? Texture { get; private set; }

    internal Material? Material { get; private set; }

    /// <summary>True while the graphic lies fully outside its clip and is neither drawn nor hit.</summary>
    public bool cull { get; set; }

    /// <summary>The place in the draw order of its canvas (-1 until drawn).</summary>
    public int absoluteDepth { get; internal set; } = -1;

    public bool hasMoved { get; internal set; }

    public bool cullTransparentMesh { get; set; }

    public int materialCount { get; set; } = 1;

    public bool hasRectClipping { get; private set; }

    public Rect clipRect { get; private set; }

    public void SetColor(Color color) => _color = color;

    public Color GetColor() => _color;

    public void SetAlpha(float alpha) => _color.a = alpha;

    public float GetAlpha() => _color.a;

    /// <summary>The alpha of the fade groups above the graphic, times this renderer's own alpha.</summary>
    public float GetInheritedAlpha() => _color.a * (Object.IsAlive(_owner) ? CanvasGroup.AlphaAt(_owner!.gameObject) : 1f);

    public void SetMesh(Mesh? mesh) => Mesh = mesh;

    public void SetTexture(Texture? texture) => Texture = texture;

    public void SetMaterial(Material? material, int index) => Material = material;

    public void SetMaterial(Material? material, Texture? texture)
    {
        Material = material;
        Texture = texture;
    }

    public Material? GetMaterial(int index = 0) => Material;

    public void EnableRectClipping(Rect rect)
    {
        hasRectClipping = true;
        clipRect = rect;
    }

    public void DisableRectClipping()
    {
        hasRectClipping = false;
        clipRect = default;
    }

    public void Clear()
    {
        Mesh?.Clear();
        Texture = null;
    }
}
