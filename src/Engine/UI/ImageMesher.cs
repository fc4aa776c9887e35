namespace Engine;

/// <summary>
/// The meshes of an <see cref="Image"/> with a sprite. Every quad is added top-left, top-right, bottom-right,
/// bottom-left. Texture coordinates follow positions linearly inside each part (the outer uv rectangle over the
/// whole, the inner one over the middle of a sliced sprite).
/// </summary>
internal readonly struct ImageMesher
{
    private readonly VertexHelper _vh;
    private readonly Color32 _color;
    private readonly Vector4 _outer;
    private readonly Vector4 _inner;
    private readonly Vector4 _border;
    private readonly Vector2 _spriteSize;

    public ImageMesher(VertexHelper vh, Color color, Vector4 outerUV, Vector4 innerUV, Vector4 border, Vector2 spriteSize)
    {
        _vh = vh;
        _color = color;
        _outer = outerUV;
        _inner = innerUV;
        _border = border;
        _spriteSize = spriteSize;
    }

    public void Simple(Rect r) =>
        Quad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(_outer.x, _outer.y), new Vector2(_outer.z, _outer.w));

    /// <summary>Nine parts: the border keeps its size (shrunk evenly when the rectangle is smaller), the rest stretches.</summary>
    public void Sliced(Rect r, bool fillCenter)
    {
        Vector4 b = FitBorder(r);
        float[] xs = { r.xMin, r.xMin + b.x, r.xMax - b.z, r.xMax };
        float[] ys = { r.yMin, r.yMin + b.y, r.yMax - b.w, r.yMax };
        float[] us = { _outer.x, _inner.x, _inner.z, _outer.z };
        float[] vs = { _outer.y, _inner.y, _inner.w, _outer.w };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                Quad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>The sprite (its middle, with a border) repeated at its size from the bottom-left; the last row and column cut.</summary>
    public void Tiled(Rect r, bool hasBorder, bool fillCenter)
    {
        Vector4 b = hasBorder ? FitBorder(r) : Vector4.zero;
        Vector4 uv = hasBorder ? _inner : _outer;
        float tileW = hasBorder ? _spriteSize.x - _border.x - _border.z : _spriteSize.x;
        float tileH = hasBorder ? _spriteSize.y - _border.y - _border.w : _spriteSize.y;
        if (hasBorder) Sliced(r, false);
        if (hasBorder && !fillCenter) return;
        float x0 = r.xMin + b.x, x1 = r.xMax - b.z, y0 = r.yMin + b.y, y1 = r.yMax - b.w;
        if (tileW <= 0f || tileH <= 0f || x1 <= x0 || y1 <= y0)
        {
            Quad(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w));
            return;
        }
        long count = (long)MathF.Ceiling((x1 - x0) / tileW) * (long)MathF.Ceiling((y1 - y0) / tileH);
        if (count > 16000)
        {
            Debug.LogWarning("A tiled image would need too many tiles; it is drawn stretched.");
            Quad(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w));
            return;
        }
        for (float y = y0; y < y1 - 1e-4f; y += tileH)
        {
            float yTop = MathF.Min(y + tileH, y1);
            float vTop = uv.y + (uv.w - uv.y) * (yTop - y) / tileH;
            for (float x = x0; x < x1 - 1e-4f; x += tileW)
            {
                float xRight = MathF.Min(x + tileW, x1);
                float uRight = uv.x + (uv.z - uv.x) * (xRight - x) / tileW;
                Quad(new Vector2(x, y), new Vector2(xRight, yTop), new Vector2(uv.x, uv.y), new Vector2(uRight, vTop));
            }
        }
    }

    public void Filled(Rect r, Image.FillMethod method, float amount, int origin, bool clockwise)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
            {
                float w = r.width * amount;
                bool fromRight = origin == (int)Image.OriginHorizontal.Right;
                float xMin = fromRight ? r.xMax - w : r.xMin;
                Part(r, Rect.MinMaxRect(xMin, r.yMin, xMin + w, r.yMax));
                return;
            }
            case Image.FillMethod.Vertical:
            {
                float h = r.height * amount;
                bool fromTop = origin == (int)Image.OriginVertical.Top;
                float yMin = fromTop ? r.yMax - h : r.yMin;
                Part(r, Rect.MinMaxRect(r.xMin, yMin, r.xMax, yMin + h));
                return;
            }
            default:
                Radial(r, method, amount, origin, clockwise);
                return;
        }
    }

    /// <summary>
    /// A radial fill as a fan from its centre: the centre of the rectangle (360°), the middle of the origin edge
    /// (180°) or the origin corner (90°); the visible wedge starts at the origin's direction and turns by
    /// amount × the full angle, clockwise (as seen on screen) or not.
    /// </summary>
    private void Radial(Rect r, Image.FillMethod method, float amount, int origin, bool clockwise)
    {
        if (amount >= 1f && method == Image.FillMethod.Radial360)
        {
            Simple(r);
            return;
        }
        Vector2 centre;
        float startDeg;
        float full;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                full = 90f;
                // Corners: bottom-left, top-left, top-right, bottom-right; the wedge turns from one edge to the other.
                (centre, startDeg) = origin switch
                {
                    1 => (new Vector2(r.xMin, r.yMax), clockwise ? 0f : 270f),
                    2 => (new Vector2(r.xMax, r.yMax), clockwise ? 270f : 180f),
                    3 => (new Vector2(r.xMax, r.yMin), clockwise ? 180f : 90f),
                    _ => (new Vector2(r.xMin, r.yMin), clockwise ? 90f : 0f),
                };
                break;
            case Image.FillMethod.Radial180:
                full = 180f;
                // Edges: bottom, left, top, right; the wedge turns from one end of the edge over the inside to the other.
                (centre, startDeg) = origin switch
                {
                    1 => (new Vector2(r.xMin, r.center.y), clockwise ? 90f : 270f),
                    2 => (new Vector2(r.center.x, r.yMax), clockwise ? 0f : 180f),
                    3 => (new Vector2(r.xMax, r.center.y), clockwise ? 270f : 90f),
                    _ => (new Vector2(r.center.x, r.yMin), clockwise ? 180f : 0f),
                };
                break;
            default:
                full = 360f;
                centre = r.center;
                startDeg = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                break;
        }
        float sweep = full * Mathf.Clamp01(amount);
        float sign = clockwise ? -1f : 1f;
        var points = new List<Vector2> { Boundary(r, centre, startDeg) };
        var corners = new List<(float Angle, Vector2 Point)>();
        foreach (Vector2 c in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) })
        {
            Vector2 d = c - centre;
            if (d.sqrMagnitude < 1e-8f) continue;
            float deg = MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
            float along = Repeat360((deg - startDeg) * sign);
            if (along > 1e-3f && along < sweep - 1e-3f) corners.Add((along, c));
        }
        corners.Sort((a, b) => a.Angle.CompareTo(b.Angle));
        foreach (var (_, p) in corners) points.Add(p);
        points.Add(Boundary(r, centre, startDeg + sign * sweep));

        int start = _vh.currentVertCount;
        _vh.AddVert(new Vector3(centre.x, centre.y), _color, UvAt(r, centre));
        foreach (Vector2 p in points) _vh.AddVert(new Vector3(p.x, p.y), _color, UvAt(r, p));
        for (int i = 0; i + 1 < points.Count; i++)
        {
            // Wound clockwise on screen whichever way the fill turns.
            if (clockwise) _vh.AddTriangle(start, start + 1 + i, start + 2 + i);
            else _vh.AddTriangle(start, start + 2 + i, start + 1 + i);
        }
    }

    private static float Repeat360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where the ray from <paramref name="centre"/> at <paramref name="deg"/> leaves the rectangle.</summary>
    private static Vector2 Boundary(Rect r, Vector2 centre, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (MathF.Abs(d.x) < 1e-6f) d.x = 0f;
        if (MathF.Abs(d.y) < 1e-6f) d.y = 0f;
        float tx = d.x > 0f ? (r.xMax - centre.x) / d.x : d.x < 0f ? (r.xMin - centre.x) / d.x : float.PositiveInfinity;
        float ty = d.y > 0f ? (r.yMax - centre.y) / d.y : d.y < 0f ? (r.yMin - centre.y) / d.y : float.PositiveInfinity;
        float t = MathF.Max(0f, MathF.Min(tx, ty));
        return new Vector2(Mathf.Clamp(centre.x + d.x * t, r.xMin, r.xMax), Mathf.Clamp(centre.y + d.y * t, r.yMin, r.yMax));
    }

    private Vector2 UvAt(Rect r, Vector2 p)
    {
        float u = r.width > 0f ? (p.x - r.xMin) / r.width : 0f;
        float v = r.height > 0f ? (p.y - r.yMin) / r.height : 0f;
        return new Vector2(Mathf.Lerp(_outer.x, _outer.z, u), Mathf.Lerp(_outer.y, _outer.w, v));
    }

    /// <summary>A part of the whole rectangle with the matching part of the outer uv rectangle.</summary>
    private void Part(Rect whole, Rect part) => Quad(part.min, part.max, UvAt(whole, part.min), UvAt(whole, part.max));

    private Vector4 FitBorder(Rect r)
    {
        Vector4 b = _border;
        float sx = b.x + b.z, sy = b.y + b.w;
        if (sx > r.width && sx > 0f)
        {
            float k = r.width / sx;
            b.x *= k;
            b.z *= k;
        }
        if (sy > r.height && sy > 0f)
        {
            float k = r.height / sy;
            b.y *= k;
            b.w *= k;
        }
        return b;
    }

    private void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        int i = _vh.currentVertCount;
        _vh.AddVert(new Vector3(min.x, max.y), _color, new Vector2(uvMin.x, uvMax.y));
        _vh.AddVert(new Vector3(max.x, max.y), _color, new Vector2(uvMax.x, uvMax.y));
        _vh.AddVert(new Vector3(max.x, min.y), _color, new Vector2(uvMax.x, uvMin.y));
        _vh.AddVert(new Vector3(min.x, min.y), _color, new Vector2(uvMin.x, uvMin.y));
        _vh.AddTriangle(i, i + 1, i + 2);
        _vh.AddTriangle(i + 2, i + 3, i);
    }
}
