using System.Globalization;

namespace Client;

/// <summary>The number rules of the inline mark-up: integer reading, placeholder text and image placeholder sizes.</summary>
public static class InlineMarkup
{
    /// <summary>Reads a decimal integer with an optional sign and white space around it.</summary>
    public static bool TryParseInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>"&lt;quad size=S width=W/&gt;" with invariant numbers; a width that is not finite is written as 1.</summary>
    public static string Placeholder(int size, float width)
    {
        if (!float.IsFinite(width) || width < 0f)
            width = 1f;
        return string.Format(CultureInfo.InvariantCulture, "<quad size={0} width={1}/>", size, width);
    }

    /// <summary>
    /// The placeholder of an image <paramref name="w"/> × <paramref name="h"/> in a text of font size
    /// <paramref name="fontSize"/>: c is the height rounded down to a multiple of 10; above the font size it is
    /// brought half-way back to it, and the width factor keeps the image's aspect. Below 10 pixels the size is the
    /// height itself (at least 1), so the factor stays finite. The factor is worked out in double precision so that
    /// it reads as the short decimal it is (2.56, not 2.5600002).
    /// </summary>
    public static (int Size, float Width) ImagePlaceholderSize(float w, float h, int fontSize)
    {
        int c = (int)(h - h % 10f);
        if (c <= 0)
        {
            int small = Math.Max(1, (int)h);
            return (small, w / small);
        }
        if (c > fontSize)
        {
            int size = c - (c - fontSize) / 2;
            return (size, (float)((double)w / c * ((double)c / size)));
        }
        return (c, (float)((double)w / c));
    }

    /// <summary>Whether a module name of an image tag may name a sprite bundle: not empty, no "..", no back-slash,
    /// colon or leading slash.</summary>
    public static bool IsSafeBundleName(string module) =>
        !string.IsNullOrEmpty(module) && !module.Contains("..", StringComparison.Ordinal) && module.IndexOfAny(['\\', ':']) < 0 &&
        !module.StartsWith('/');
}
