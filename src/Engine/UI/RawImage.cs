namespace Engine;

/// <summary>
/// A texture drawn over the rectangle: the part <see cref="uvRect"/> of it (beyond 0..1 the texture repeats when
/// its wrap mode is <see cref="TextureWrapMode.Repeat"/>), in the image's colour. Without a texture it is a
/// plain coloured rectangle.
/// </summary>
public class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    [SerializeProperty]
    public Texture? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    [SerializeProperty]
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect.Equals(value)) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture mainTexture => Object.IsAlive(_texture) ? _texture! : Texture2D.whiteTexture;

    /// <summary>Sizes the rectangle to the texture's pixels times the part shown.</summary>
    public override void SetNativeSize()
    {
        if (!Object.IsAlive(_texture)) return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(_texture!.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(_uvRect.xMin, _uvRect.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(_uvRect.xMax, _uvRect.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(_uvRect.xMax, _uvRect.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(_uvRect.xMin, _uvRect.yMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
