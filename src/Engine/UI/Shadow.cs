namespace Engine;

/// <summary>
/// Draws a copy of the graphic behind it, moved by <see cref="effectDistance"/> and in <see cref="effectColor"/>
/// (its alpha times the graphic's vertex alpha with <see cref="useGraphicAlpha"/>). The mesh becomes a triangle
/// stream: the copies first, then the original.
/// </summary>
public class Shadow : BaseMeshEffect
{
    public const float MaxEffectDistance = 600f;

    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    [SerializeProperty]
    public Color effectColor { get => _effectColor; set { _effectColor = value; Rebuild(); } }

    [SerializeProperty]
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = new Vector2(Mathf.Clamp(value.x, -MaxEffectDistance, MaxEffectDistance), Mathf.Clamp(value.y, -MaxEffectDistance, MaxEffectDistance));
            Rebuild();
        }
    }

    [SerializeProperty]
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; Rebuild(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var result = new List<UIVertex>(stream.Count * 2);
        AddShadow(result, stream, _effectColor, _effectDistance.x, _effectDistance.y);
        result.AddRange(stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }

    /// <summary>Appends a copy of <paramref name="source"/> moved by (x, y) in <paramref name="color"/>.</summary>
    protected void AddShadow(List<UIVertex> into, List<UIVertex> source, Color32 color, float x, float y)
    {
        foreach (UIVertex v in source)
        {
            UIVertex s = v;
            s.position = new Vector3(v.position.x + x, v.position.y + y, v.position.z);
            Color32 c = color;
            if (_useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
            s.color = c;
            into.Add(s);
        }
    }
}
