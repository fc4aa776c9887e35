/*
 * Holds four float channels and does colour arithmetic, interpolation and conversion between RGB,
 * HSV, sRGB and linear space. Nothing is clamped to [0, 1] on the way in or out, so sums and
 * extrapolations may leave that range. Comparison with == goes through the Vector4 conversion,
 * while Equals and GetHashCode work on the exact channels and belong together for use as a key.
 * HSVToRGB and RGBToHSV are inverses of each other apart from alpha and the hue of greys.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float channels, normally in [0, 1]. Equality is approximate, like the vectors.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public Color(float r, float g, float b) { this.r = r; this.g = g; this.b = b; a = 1f; }

    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// This is not (1, 1, 0), so Equals with a hand-written full yellow is false.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// The colour channels are black, so a blend from clear to white passes through grey: halfway
    /// is 0.5 in all four channels.
    /// </summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The order r, g, b, a matches that of the Vector4 conversions.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r, 1 => g, 2 => b, 3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index " + index);
            }
        }
    }

    /// <summary>Perceived brightness (0.299 r + 0.587 g + 0.114 b).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    /// <summary>
    /// Alpha is left out.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>The colour converted from sRGB to linear space (alpha unchanged).</summary>
    public readonly Color linear => new(GammaToLinear(r), GammaToLinear(g), GammaToLinear(b), a);
    /// <summary>The colour converted from linear space to sRGB (alpha unchanged).</summary>
    public readonly Color gamma => new(LinearToGamma(r), LinearToGamma(g), LinearToGamma(b), a);

    /// <summary>
    /// The curve is linear near black and a power above it. Negative channels take the linear
    /// branch, so the power never gets a negative base, which would give NaN.
    /// </summary>
    private static float GammaToLinear(float c) =>
        c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float LinearToGamma(float c) =>
        c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// A t outside [0, 1] extrapolates: 0 to 1 with t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value in [0, 1] to an opaque colour.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Without saturation the hue has no effect and the result is a grey of brightness v.
        if (s <= 0f) return new Color(v, v, v, 1f);
        // The hue wraps, so 1 gives the same red as 0. The circle is cut into six sectors; f is
        // the position within one. Hue 0.25 with s = v = 1 gives hh = 1.5, sector 1, f = 0.5 and q
        // = 0.5, hence (0.5, 1, 0).
        float hh = Mathf.Repeat(h, 1f) * 6f;
        int sector = (int)MathF.Floor(hh);
        float f = hh - sector;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        // A tiny negative hue can round up to 1 when wrapped, which makes sector 6; the remainder
        // sends it back to sector 0.
        return (sector % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = rgb.maxColorComponent;
        float min = MathF.Min(MathF.Min(rgb.r, rgb.g), rgb.b);
        float delta = max - min;
        v = max;
        // Black has no largest channel to divide by and gets saturation 0.
        s = max > 0f ? delta / max : 0f;
        // A grey has no hue; 0 is returned, and the division by delta below is avoided.
        if (delta <= 0f) { h = 0f; return; }
        float hue;
        // The largest channel picks the third of the circle (offset 0, 2 or 4) and the other two
        // give the shift from there. For (0.5, 1, 0) green leads: 2 + (0 - 0.5) / 1 = 1.5, and 1.5
        // / 6 = 0.25.
        if (max == rgb.r) hue = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) hue = 2f + (rgb.b - rgb.r) / delta;
        else hue = 4f + (rgb.r - rgb.g) / delta;
        hue /= 6f;
        // Hues between magenta and red come out negative: (1, 0, 1) gives -1/6, which becomes 5/6.
        if (hue < 0f) hue += 1f;
        h = hue;
    }

    /// <summary>
    /// The arithmetic operators include alpha: white + white has alpha 2, and white * 0.5f is half
    /// transparent.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static Color operator *(float d, Color x) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static Color operator /(Color x, float d) => new(x.r / d, x.g / d, x.b / d, x.a / d);

    public static bool operator ==(Color x, Color y) => (Vector4)x == (Vector4)y;
    public static bool operator !=(Color x, Color y) => !(x == y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Exact channel equality (hash-consistent); use == for the tolerant comparison.</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString("F3");

    /// <summary>
    /// The invariant culture keeps the decimal point on every system, so red prints as RGBA(1.000,
    /// 0.000, 0.000, 1.000).
    /// </summary>
    public readonly string ToString(string format) =>
        "RGBA(" + r.ToString(format, CultureInfo.InvariantCulture) + ", " + g.ToString(format, CultureInfo.InvariantCulture) + ", " +
        b.ToString(format, CultureInfo.InvariantCulture) + ", " + a.ToString(format, CultureInfo.InvariantCulture) + ")";
}
