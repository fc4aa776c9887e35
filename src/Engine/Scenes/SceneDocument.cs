/*
 * Turns JSON text into a flat list of object entries plus the tags and layer names it declares,
 * without creating game objects. Parse checks the outer shape, then ReadObjects walks the
 * "objects" array and recurses into "children", adding each parent before its nested children.
 * SceneLoader.Build later resolves the parent ids and reads the component elements, which still
 * point into the parsed JSON.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>A scene or template text, parsed and checked, ready to be built (see <see cref="SceneLoader"/>).</summary>
internal sealed class SceneDocument
{
    /// <summary>
    /// Each level of nested children uses two levels of depth, its object and its array, so
    /// MaxDepth also bounds the recursion in ReadObjects. Deeper text fails to parse and is
    /// reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private readonly JsonDocument _json;

    /// <summary>The parsed text; the entries point into it, so it lives as long as this document.</summary>
    public JsonDocument Json => _json;

    private SceneDocument(JsonDocument json, string what)
    {
        _json = json;
        What = what;
    }

    /// <summary>What the text is, for messages ("scene 'Start'", "template").</summary>
    public string What { get; }

    public List<SceneObjectEntry> Objects { get; } = new();

    public List<string> Tags { get; } = new();

    public List<(int Index, string Name)> Layers { get; } = new();

    /// <summary>The parsed text, or null (with an error logged) when it is not a scene text.</summary>
    public static SceneDocument? Parse(string json, string what)
    {
        JsonDocument doc;
        try
        {
            // Null becomes an empty text, which is not valid JSON and so takes the logged failure
            // path below.
            doc = JsonDocument.Parse(json ?? "", s_options);
        }
        catch (JsonException e)
        {
            Debug.LogError($"The {what} is not valid JSON: {e.Message}");
            return null;
        }
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) ||
            objects.ValueKind != JsonValueKind.Array)
        {
            Debug.LogError($"The {what} has no \"objects\" array.");
            doc.Dispose();
            return null;
        }
        var result = new SceneDocument(doc, what);
        if (root.TryGetProperty("tags", out JsonElement tags) && tags.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement t in tags.EnumerateArray())
                if (t.ValueKind == JsonValueKind.String) result.Tags.Add(t.GetString()!);
        }
        if (root.TryGetProperty("layers", out JsonElement layers) && layers.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in layers.EnumerateObject())
            {
                // Keys are layer numbers written as strings, such as "8"; an entry with another
                // kind of key or a non-string name is dropped without a warning.
                if (int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) &&
                    p.Value.ValueKind == JsonValueKind.String)
                    result.Layers.Add((index, p.Value.GetString()!));
            }
        }
        // Passed by reference through the whole recursion so that generated ids never repeat. They
        // count down from -1, clear of the positive ids in the file and of 0, which marks a root.
        int nextAutoId = -1;
        result.ReadObjects(objects, 0, ref nextAutoId);
        return result;
    }

    private void ReadObjects(JsonElement array, int nestedParent, ref int nextAutoId)
    {
        foreach (JsonElement o in array.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"The {What} has an entry in \"objects\" that is not an object; skipped.");
                continue;
            }
            int id = Int(o, "id", 0);
            // An object without an id that nests two such children gets -1, and the children get
            // -2 and -3 with Parent -1.
            if (id <= 0) id = nextAutoId--;
            // Nesting wins over a written "parent", which is read only for objects at the top
            // level.
            int parent = nestedParent != 0 ? nestedParent : Int(o, "parent", 0);
            JsonElement[] components = o.TryGetProperty("components", out JsonElement c) && c.ValueKind == JsonValueKind.Array
                ? c.EnumerateArray().ToArray()
                : Array.Empty<JsonElement>();
            // Only a literal false makes an object inactive; a missing value, null or 0 leaves it
            // active. A null Tag makes Build leave the new object's tag as it is.
            Objects.Add(new SceneObjectEntry
            {
                Id = id,
                Parent = parent,
                Name = Str(o, "name") ?? "GameObject",
                Tag = Str(o, "tag"),
                Layer = Int(o, "layer", 0),
                Active = !o.TryGetProperty("active", out JsonElement a) || a.ValueKind != JsonValueKind.False,
                Components = components,
            });
            if (o.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
                ReadObjects(children, id, ref nextAutoId);
        }
    }

    /// <summary>
    /// A fraction such as 2.5 or a number outside the int range gives the fallback, just like a
    /// missing or non-number value.
    /// </summary>
    private static int Int(JsonElement o, string name, int fallback) =>
        o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
