namespace Engine;

/// <summary>
/// A rectangle of a texture drawn as a quad: <see cref="rect"/> in texture pixels (origin bottom left),
/// <see cref="pivot"/> in pixels from the rectangle's corner, <see cref="pixelsPerUnit"/> texture pixels per
/// world unit, and a <see cref="border"/> (left, bottom, right, top pixels) for sliced drawing.
/// </summary>
public sealed class Sprite : Object
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>A sprite of <paramref name="rect"/>, with <paramref name="pivot"/> given as 0..1 of the rectangle.</summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect, pivot, pixelsPerUnit, 0, Vector4.zero);

    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, Vector4 border)
    {
        if (!IsAlive(texture))
        {
            Debug.LogError("Sprite.Create needs a texture.");
            return null;
        }
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            Debug.LogError($"Sprite.Create: the rectangle {rect} is not inside the {texture.width} x {texture.height} texture.");
            return null;
        }
        if (pixelsPerUnit <= 0f)
            pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, border) { name = texture.name };
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    public Vector2 textureRectOffset => Vector2.zero;

    /// <summary>The pivot in pixels from the bottom left corner of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    public bool packed => false;

    /// <summary>The local box of the quad drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var min = new Vector3(-pivot.x / pixelsPerUnit, -pivot.y / pixelsPerUnit, 0f);
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            return new Bounds(min + size * 0.5f, size);
        }
    }

    /// <summary>The texture coordinates of the quad's corners: bottom left, bottom right, top left, top right.</summary>
    public Vector2[] uv
    {
        get
        {
            float w = texture.width, h = texture.height;
            float u0 = rect.xMin / w, u1 = rect.xMax / w, v0 = rect.yMin / h, v1 = rect.yMax / h;
            return new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u0, v1), new Vector2(u1, v1) };
        }
    }

    /// <summary>The quad's corners in local units, in the order of <see cref="uv"/>.</summary>
    public Vector2[] vertices
    {
        get
        {
            Bounds b = bounds;
            return new[]
            {
                new Vector2(b.min.x, b.min.y), new Vector2(b.max.x, b.min.y),
                new Vector2(b.min.x, b.max.y), new Vector2(b.max.x, b.max.y),
            };
        }
    }

    /// <summary>The two clockwise triangles of the quad.</summary>
    public ushort[] triangles => new ushort[] { 0, 3, 1, 3, 0, 2 };
}
