/*
 * Stores a corner and a signed size, and derives edges, centre and hit tests from them on demand.
 * The edge getters sort each pair of ends, so xMin never exceeds xMax even when the width is
 * negative, while x, y, width and height return the raw stored values. Contains and Overlaps are
 * built on the sorted edges, apart from one Contains overload that can test the raw ones. Equality
 * is exact, unlike the tolerant == of Vector2.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// An axis-aligned rectangle given by its minimum corner (x, y) and its size. With y up, (x, y) is the bottom-left
/// corner. Width or height may be negative; <see cref="Contains(Vector2)"/> honours that only when asked.
/// </summary>
public struct Rect : IEquatable<Rect>
{
    private float _x, _y, _width, _height;

    public Rect(float x, float y, float width, float height) { _x = x; _y = y; _width = width; _height = height; }
    public Rect(Vector2 position, Vector2 size) { _x = position.x; _y = position.y; _width = size.x; _height = size.y; }
    public Rect(Rect source) { _x = source._x; _y = source._y; _width = source._width; _height = source._height; }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Turns two corners into corner plus size: (1, 2, 4, 6) gives x 1, y 2, width 3, height 4.
    /// Swapped corners are kept as a negative size.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height) { _x = x; _y = y; _width = width; _height = height; }

    public float x { readonly get => _x; set => _x = value; }
    public float y { readonly get => _y; set => _y = value; }
    public float width { readonly get => _width; set => _width = value; }
    public float height { readonly get => _height; set => _height = value; }

    public Vector2 position { readonly get => new(_x, _y); set { _x = value.x; _y = value.y; } }
    public Vector2 size { readonly get => new(_width, _height); set { _width = value.x; _height = value.y; } }
    /// <summary>
    /// Setting the centre moves the corner by half the size and leaves the size alone.
    /// </summary>
    public Vector2 center { readonly get => new(_x + _width / 2f, _y + _height / 2f); set { _x = value.x - _width / 2f; _y = value.y - _height / 2f; } }
    /// <summary>
    /// Setting min goes through the edge setters, so it resizes the rectangle; setting position
    /// moves it.
    /// </summary>
    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.x; yMin = value.y; } }
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.x; yMax = value.y; } }

    /// <summary>Moving the minimum edge keeps the maximum edge in place.</summary>
    public float xMin { readonly get => MathF.Min(_x, _x + _width); set { float old = xMax; _x = value; _width = old - _x; } }
    /// <summary>
    /// The old top edge is read before _y changes, because yMax depends on _y. With y 5 and height
    /// -3 the edges are 2 and 5; setting yMin to 1 stores y 1 and height 4.
    /// </summary>
    public float yMin { readonly get => MathF.Min(_y, _y + _height); set { float old = yMax; _y = value; _height = old - _y; } }
    /// <summary>
    /// The width is measured from the stored _x, which stays put: x 2 with xMax set to 10 gives
    /// width 8.
    /// </summary>
    public float xMax { readonly get => MathF.Max(_x, _x + _width); set => _width = value - _x; }
    public float yMax { readonly get => MathF.Max(_y, _y + _height); set => _height = value - _y; }

    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so of two rectangles spanning 0 to 2 and
    /// 2 to 4, x = 2 belongs to the second alone. A rectangle of zero width or height contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        // Tests the raw corner and size, so a negative size matches nothing: x 5 with width -3
        // would need a point at or above 5 and below 2.
        if (!allowInverse) return point.x >= _x && point.x < _x + _width && point.y >= _y && point.y < _y + _height;
        return Contains(point);
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which merely share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(Rect other, bool allowInverse) => Overlaps(other);

    /// <summary>
    /// For the rectangle (10, 20, 100, 50), the fractions (0.5, 0.2) give the point (60, 30).
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>
    /// The reverse mapping: (60, 30) in that same rectangle gives (0.5, 0.2).
    /// </summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    /// <summary>
    /// Uses float.Equals on the stored fields, so two rectangles covering the same area with
    /// opposite size signs are unequal, in step with GetHashCode.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        _x.Equals(other._x) && _y.Equals(other._y) && _width.Equals(other._width) && _height.Equals(other._height);
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(_x, _y, _width, _height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => ToString("F2");

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public readonly string ToString(string format) =>
        "(x:" + _x.ToString(format, CultureInfo.InvariantCulture) + ", y:" + _y.ToString(format, CultureInfo.InvariantCulture) +
        ", width:" + _width.ToString(format, CultureInfo.InvariantCulture) + ", height:" + _height.ToString(format, CultureInfo.InvariantCulture) + ")";
}
