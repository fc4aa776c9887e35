namespace Engine;

/// <summary>
/// The standard render queue values. Queues up to <see cref="GeometryLast"/> are opaque (drawn front to back);
/// higher ones are transparent (drawn back to front).
/// </summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    /// <summary>Reads "Geometry", "Transparent+1", "Overlay-10" or a number; false when it is neither.</summary>
    public static bool TryParse(string text, out int queue)
    {
        queue = Geometry;
        text = (text ?? "").Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out queue))
            return true;
        int sign = text.IndexOfAny(new[] { '+', '-' });
        string name = sign < 0 ? text : text[..sign];
        int offset = 0;
        if (sign >= 0 && !int.TryParse(text[sign..], System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out offset))
            return false;
        int? basis = name.Trim().ToLowerInvariant() switch
        {
            "background" => Background,
            "geometry" => Geometry,
            "alphatest" => AlphaTest,
            "geometrylast" => GeometryLast,
            "transparent" => Transparent,
            "overlay" => Overlay,
            _ => null,
        };
        if (basis == null)
            return false;
        queue = basis.Value + offset;
        return true;
    }
}
