/*
 * Turns the JSON source into checked emoticon and sprite designs that EmotionBaker then draws and
 * packs. Parse walks the document from the top and passes each value to a small helper together
 * with its path, such as pages[0][2], so that an error can name its place. The helpers throw
 * FormatException at the first problem, and the sheet is returned only when everything has passed.
 * The range limits here also protect the drawing code, which does not check its input again.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Content;

/// <summary>
/// The source of the generated emoticons and sprites, content/emotions/emotions.json:
/// <code>
/// { "size": 32,
///   "pages": [ [ { "colour": "#ffcc33", "motion": "bounce", "frames": 4 }, … ], … ],
///   "sprites": { "chat": [ { "name": "coin", "width": 64, "height": 37, "shape": "coin", "colour": "#f2c230" } ] } }
/// </code>
/// Motions: bounce, blink, spin, pulse. Shapes: coin, gem, box. Everything is checked; a problem names its place.
/// </summary>
public sealed class EmotionSheet
{
    /// <summary>
    /// EmotionArt compares against these same words. A motion added only here would pass the check
    /// but draw a still face, and a new shape would come out as a box.
    /// </summary>
    public static readonly string[] Motions = ["bounce", "blink", "spin", "pulse"];
    public static readonly string[] Shapes = ["coin", "gem", "box"];

    public int Size { get; private init; } = 32;
    /// <summary>
    /// Order matters: a page's position becomes its bundle number and an emoticon's position plus
    /// one starts its sprite names, so inserting an entry renumbers those after it.
    /// </summary>
    public List<List<EmoticonDesign>> Pages { get; } = new();
    /// <summary>
    /// Sorted by ordinal name, so bundles are made in the same order however the source lists them.
    /// </summary>
    public SortedDictionary<string, List<SpriteDesign>> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the source; throws <see cref="FormatException"/> with the place of the first problem.</summary>
    public static EmotionSheet Parse(string json)
    {
        JsonElement root;
        try
        {
            root = JsonDocument.Parse(json).RootElement;
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException because that is the one type EmotionBaker catches and
            // reports as a build error.
            throw new FormatException("not valid JSON: " + e.Message);
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level must be an object");
        // Catches a misspelt key, which would otherwise be ignored and leave its default or an
        // empty list in place.
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name is not ("size" or "pages" or "sprites"))
                throw new FormatException($"unknown key '{p.Name}'");
        var sheet = new EmotionSheet { Size = root.TryGetProperty("size", out JsonElement s) ? Int(s, "size", 8, 256) : 32 };
        if (root.TryGetProperty("pages", out JsonElement pages))
        {
            int p = 0;
            foreach (JsonElement page in Array(pages, "pages"))
            {
                var list = new List<EmoticonDesign>();
                int i = 0;
                // The index is raised inside the path text, after its old value is used, so the
                // first emoticon is reported as 0.
                foreach (JsonElement e in Array(page, $"pages[{p}]"))
                    list.Add(Emoticon(e, $"pages[{p}][{i++}]"));
                // An empty page is refused, while an empty pages array is accepted and makes
                // EmotionBaker write no index.
                if (list.Count == 0)
                    throw new FormatException($"pages[{p}] has no emoticon");
                sheet.Pages.Add(list);
                p++;
            }
        }
        if (root.TryGetProperty("sprites", out JsonElement sprites))
        {
            if (sprites.ValueKind != JsonValueKind.Object)
                throw new FormatException("sprites must be an object of bundle names");
            foreach (JsonProperty module in sprites.EnumerateObject())
            {
                // The name becomes part of the bundle's path. Length is tested separately because
                // Any finds nothing wrong in an empty name.
                if (module.Name.Length == 0 || module.Name.Any(c => !(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')))
                    throw new FormatException($"sprites: the bundle name '{module.Name}' must be lower-case letters, digits or '_'");
                var list = new List<SpriteDesign>();
                int i = 0;
                foreach (JsonElement e in Array(module.Value, $"sprites.{module.Name}"))
                {
                    SpriteDesign design = Sprite(e, $"sprites.{module.Name}[{i++}]");
                    // Case is ignored, so 'Coin' and 'coin' clash within one bundle; the same name
                    // in two bundles is fine.
                    if (list.Any(x => string.Equals(x.Name, design.Name, StringComparison.OrdinalIgnoreCase)))
                        throw new FormatException($"sprites.{module.Name}: '{design.Name}' is named twice");
                    list.Add(design);
                }
                sheet.Sprites[module.Name] = list;
            }
        }
        return sheet;
    }

    /// <summary>
    /// The kind is tested at the call, before the first element is read, because EnumerateArray on
    /// another kind throws an exception that the caller does not catch.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{where} must be an array");

    private static EmoticonDesign Emoticon(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{where} must be an object");
        string motion = Text(e, "motion", where);
        if (!Motions.Contains(motion))
            throw new FormatException($"{where}.motion must be one of {string.Join(", ", Motions)}");
        // At least one frame is required, since EmotionArt.Frame divides by the count.
        return new EmoticonDesign(Colour(e, where), motion, Int(Get(e, "frames", where), where + ".frames", 1, 32));
    }

    private static SpriteDesign Sprite(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{where} must be an object");
        string name = Text(e, "name", where);
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
            throw new FormatException($"{where}.name must be letters, digits or '_'");
        string shape = Text(e, "shape", where);
        if (!Shapes.Contains(shape))
            throw new FormatException($"{where}.shape must be one of {string.Join(", ", Shapes)}");
        return new SpriteDesign(name, Int(Get(e, "width", where), where + ".width", 1, 1024), Int(Get(e, "height", where), where + ".height", 1, 1024),
            shape, Colour(e, where));
    }

    /// <summary>
    /// Needs e to be an object, so callers test the kind first. A key present with null counts as
    /// found and fails in the later type check.
    /// </summary>
    private static JsonElement Get(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out JsonElement v) ? v : throw new FormatException($"{where} has no '{key}'");

    private static string Text(JsonElement e, string key, string where)
    {
        JsonElement v = Get(e, key, where);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where}.{key} must be a string");
    }

    /// <summary>
    /// Both limits are inclusive. The kind is tested first because TryGetInt32 throws on a
    /// non-number; it returns false for fractions such as 4.5 and for values beyond int.
    /// </summary>
    private static int Int(JsonElement v, string where, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
            throw new FormatException($"{where} must be a whole number from {min} to {max}");
        return n;
    }

    private static Color32 Colour(JsonElement e, string where)
    {
        string text = Text(e, "colour", where);
        if (text.Length != 7 || text[0] != '#' ||
            !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            throw new FormatException($"{where}.colour must be #rrggbb");
        // Each cast keeps the low eight bits: #ffcc33 gives 255, 204 and 51. Alpha is fixed, so
        // designs are opaque.
        return new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
    }
}
