namespace Engine;

/// <summary>
/// An image element: a sprite drawn over the rectangle in the sprite's colour times the image's. Without a sprite
/// it is a plain coloured rectangle. <see cref="Type.Simple"/> stretches the sprite (or keeps its aspect with
/// <see cref="preserveAspect"/>); <see cref="Type.Sliced"/> keeps the sprite's border at its size and stretches
/// the middle (nine quads, the centre left out without <see cref="fillCenter"/>); <see cref="Type.Tiled"/>
/// repeats the sprite at its size; <see cref="Type.Filled"/> shows the part <see cref="fillAmount"/> of it, cut
/// horizontally, vertically or by a turning radius (90°, 180° or 360°) from <see cref="fillOrigin"/>,
/// <see cref="fillClockwise"/> or not. Sizes of a sprite in canvas units are its pixels ÷ (its pixels per unit ÷
/// the canvas's reference pixels per unit) ÷ <see cref="pixelsPerUnitMultiplier"/>.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    /// <summary>How the sprite fills the rectangle.</summary>
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    private string _spriteName = "";
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;
    private float _alphaHitTestMinimumThreshold;

    /// <summary>The name of the sprite shown (kept for templates that name their sprite); empty for none.</summary>
    [SerializeProperty]
    public string spriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value ?? "";
            SetAllDirty();
        }
    }

    [SerializeProperty]
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            if (value is not null && string.IsNullOrEmpty(_spriteName)) _spriteName = value.name;
            SetAllDirty();
        }
    }

    /// <summary>A sprite shown instead of <see cref="sprite"/> while set (selectable sprite swaps).</summary>
    public Sprite? overrideSprite
    {
        get => Object.IsAlive(_overrideSprite) ? _overrideSprite : _sprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value)) return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite drawn, or null.</summary>
    internal Sprite? ActiveSprite
    {
        get
        {
            Sprite? s = overrideSprite;
            return Object.IsAlive(s) && Object.IsAlive(s!.texture) ? s : null;
        }
    }

    [SerializeProperty]
    public Type type { get => _type; set { _type = value; SetVerticesDirty(); } }

    [SerializeProperty]
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    [SerializeProperty]
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }

    [SerializeProperty]
    public FillMethod fillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value) return;
            _fillMethod = value;
            _fillOrigin = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>How much of a filled image shows, from 0 to 1 (clamped).</summary>
    [SerializeProperty]
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            float v = Mathf.Clamp01(value);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    [SerializeProperty]
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>The start of the fill, a value of the origin enumeration of <see cref="fillMethod"/>.</summary>
    [SerializeProperty]
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }

    [SerializeProperty]
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            _pixelsPerUnitMultiplier = MathF.Max(0.01f, value);
            SetVerticesDirty();
        }
    }

    /// <summary>Pointer hits need a sprite alpha of at least this much (0: every point of the rectangle hits).</summary>
    public float alphaHitTestMinimumThreshold
    {
        get => _alphaHitTestMinimumThreshold;
        set => _alphaHitTestMinimumThreshold = value;
    }

    public bool hasBorder => ActiveSprite is { } s && s.border.sqrMagnitude > 0f;

    public override Texture mainTexture => ActiveSprite is { } s ? s.texture : Texture2D.whiteTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = ActiveSprite is { } s ? s.pixelsPerUnit : 100f;
            Canvas? c = canvas;
            float reference = c != null ? c.referencePixelsPerUnit : 100f;
            return spritePpu / MathF.Max(0.0001f, reference);
        }
    }

    private float MultipliedPixelsPerUnit => pixelsPerUnit * _pixelsPerUnitMultiplier;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth
    {
        get
        {
            if (ActiveSprite is not { } s) return 0f;
            return _type is Type.Sliced or Type.Tiled ? (s.border.x + s.border.z) / MultipliedPixelsPerUnit : s.rect.width / pixelsPerUnit;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight
    {
        get
        {
            if (ActiveSprite is not { } s) return 0f;
            return _type is Type.Sliced or Type.Tiled ? (s.border.y + s.border.w) / MultipliedPixelsPerUnit : s.rect.height / pixelsPerUnit;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's pixels in canvas units.</summary>
    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        float ppu = pixelsPerUnit;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    /// <summary>With a threshold above 0: true where the sprite's alpha under the point reaches it (the texture must be readable).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (_alphaHitTestMinimumThreshold <= 0f) return true;
        if (_alphaHitTestMinimumThreshold > 1f) return false;
        if (ActiveSprite is not { } s || !s.texture.isReadable) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out Vector2 local)) return false;
        Rect r = GetPixelAdjustedRect();
        float u = (local.x - r.x) / MathF.Max(1e-5f, r.width), v = (local.y - r.y) / MathF.Max(1e-5f, r.height);
        int x = (int)MathF.Floor(Mathf.Lerp(s.rect.xMin, s.rect.xMax, u));
        int y = (int)MathF.Floor(Mathf.Lerp(s.rect.yMin, s.rect.yMax, v));
        x = Math.Clamp(x, 0, s.texture.width - 1);
        y = Math.Clamp(y, 0, s.texture.height - 1);
        return s.texture.GetPixel(x, y).a >= _alphaHitTestMinimumThreshold;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Sprite? s = ActiveSprite;
        if (s == null && _type == Type.Filled)
        {
            // Without a sprite a filled image still shows its part of the rectangle, in its colour.
            Rect whole = GetPixelAdjustedRect();
            var unit = new Vector4(0f, 0f, 1f, 1f);
            new ImageMesher(vh, color, unit, unit, Vector4.zero, whole.size).Filled(whole, _fillMethod, _fillAmount, _fillOrigin, _fillClockwise);
            return;
        }
        if (s == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var mesher = new ImageMesher(vh, color, OuterUV(s), InnerUV(s), s.border / MultipliedPixelsPerUnit, s.rect.size / MultipliedPixelsPerUnit);
        Rect r = GetPixelAdjustedRect();
        switch (_type)
        {
            case Type.Sliced when hasBorder:
                mesher.Sliced(r, _fillCenter);
                break;
            case Type.Tiled:
                mesher.Tiled(r, hasBorder, _fillCenter);
                break;
            case Type.Filled:
                mesher.Filled(AspectRect(r, s), _fillMethod, _fillAmount, _fillOrigin, _fillClockwise);
                break;
            default:
                mesher.Simple(AspectRect(r, s));
                break;
        }
    }

    private Rect AspectRect(Rect r, Sprite s)
    {
        if (!_preserveAspect || s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = r.width / r.height;
        Vector2 pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.x, r.y, w, r.height);
    }

    private static Vector4 OuterUV(Sprite s)
    {
        float w = s.texture.width, h = s.texture.height;
        return new Vector4(s.rect.xMin / w, s.rect.yMin / h, s.rect.xMax / w, s.rect.yMax / h);
    }

    private static Vector4 InnerUV(Sprite s)
    {
        float w = s.texture.width, h = s.texture.height;
        Vector4 b = s.border;
        return new Vector4((s.rect.xMin + b.x) / w, (s.rect.yMin + b.y) / h, (s.rect.xMax - b.z) / w, (s.rect.yMax - b.w) / h);
    }
}
