/*
 * Builds a Material from JSON text, or logs an error and returns null. Read checks the root
 * object, resolves the shader first, then applies the queue, the keywords and the properties in
 * that order. SetProperty picks a material setter from the JSON kind of each value, with
 * FindTexture and Vec2 as helpers. Problems found by a check come back as a reason that Read
 * passes to Fail, while a nested value of the wrong kind throws and is caught in Read, so a caller
 * gets a complete material or none.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The material asset format, a JSON object:
/// <code>
/// { "shader": "Engine/Texture",
///   "renderQueue": 2000,
///   "keywords": ["FOG_ON"],
///   "properties": {
///     "_Color": [1, 0.5, 0, 1],                  vector or colour (1 to 4 numbers)
///     "_Cutoff": 0.5,                            number
///     "_MainTex": { "texture": "tiles.png", "scale": [2, 2], "offset": [0, 0] },
///     "_Shape": { "matrix": [16 numbers, column by column] },
///     "_Weights": { "floats": [1, 2, 3] },
///     "_Points": { "vectors": [[0, 0, 0, 1], [1, 0, 0, 1]] } } }
/// </code>
/// The shader is looked up by name among the loaded shaders and the built-in ones, then among the assets of the
/// material's bundle (by asset name, then by shader name); textures by asset name in the material's bundle, then
/// among the built-in resources. A missing texture is left unset (the shader's default is drawn) with a warning.
/// </summary>
public static class MaterialAsset
{
    /// <summary>
    /// Needs a live bundle only for assets that are neither loaded nor built in; null is accepted.
    /// The full name goes into the messages, its short form onto the material.
    /// </summary>
    public static Material? Read(string json, string name, AssetBundle? bundle)
    {
        try
        {
            // Every JsonElement below is a view into this document and is valid only until it is
            // disposed, so all values must be copied into the material before the method returns.
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail(name, "the text is not a JSON object");
            if (!root.TryGetProperty("shader", out var shaderName) || shaderName.ValueKind != JsonValueKind.String)
                return Fail(name, "\"shader\" (the shader's name) is missing");
            Shader? shader = FindShader(shaderName.GetString()!, bundle);
            if (shader == null)
                return Fail(name, $"the shader '{shaderName.GetString()}' is not loaded, built in or in the bundle");
            // The constructor names the material after its shader; the initializer runs after it
            // and puts the asset's short name in place.
            var material = new Material(shader) { name = AssetNames.ShortName(name) };
            if (root.TryGetProperty("renderQueue", out var q))
            {
                // A fraction such as 2000.5 gives false here, while a string throws and ends in
                // the catch below. A negative number passes, and the material then uses its
                // shader's queue.
                if (!q.TryGetInt32(out int queue)) return Fail(name, "\"renderQueue\" must be a whole number");
                material.renderQueue = queue;
            }
            if (root.TryGetProperty("keywords", out var keywords))
            {
                if (keywords.ValueKind != JsonValueKind.Array) return Fail(name, "\"keywords\" must be a list of names");
                // A JSON null becomes an empty name, which EnableKeyword ignores; a number or an
                // object throws and fails the whole asset.
                foreach (JsonElement k in keywords.EnumerateArray())
                    material.EnableKeyword(k.GetString() ?? "");
            }
            if (root.TryGetProperty("properties", out var props))
            {
                if (props.ValueKind != JsonValueKind.Object) return Fail(name, "\"properties\" must be an object");
                // The first property that fails drops the material, including the values already
                // set on it.
                foreach (JsonProperty p in props.EnumerateObject())
                    if (!SetProperty(material, p.Name, p.Value, bundle, name, out string why))
                        return Fail(name, $"property {p.Name}: {why}");
            }
            return material;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Malformed text raises JsonException, and reading an element as the wrong kind raises
            // InvalidOperationException. Exceptions of other types pass through to the caller.
            return Fail(name, e.Message);
        }
    }

    /// <summary>
    /// Returns false with the reason in why when the value has an unsupported shape; why stays
    /// empty on success.
    /// </summary>
    private static bool SetProperty(Material m, string key, JsonElement v, AssetBundle? bundle, string assetName, out string why)
    {
        why = "";
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                m.SetFloat(key, v.GetSingle());
                return true;
            case JsonValueKind.Array:
            {
                float[] n = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                if (n.Length is < 1 or > 4) { why = "a vector has 1 to 4 numbers"; return false; }
                // Missing components stay 0, so [1, 0.5] becomes (1, 0.5, 0, 0).
                var f = new float[4];
                n.CopyTo(f, 0);
                // Three numbers for a property the shader declares as a colour mean an opaque
                // colour: [1, 0.5, 0] becomes (1, 0.5, 0, 1). For any other property the fourth
                // component stays 0.
                if (n.Length == 3 && m.shader != null && m.shader.GetProperty(Shader.PropertyToID(key))?.Type == ShaderPropertyType.Color)
                    f[3] = 1f;
                m.SetVector(key, new Vector4(f[0], f[1], f[2], f[3]));
                return true;
            }
            case JsonValueKind.Object:
                // The keys are tried in the order texture, matrix, floats, vectors; the first one
                // present decides and the others are ignored.
                if (v.TryGetProperty("texture", out var tex))
                {
                    Texture? t = FindTexture(tex.GetString() ?? "", bundle);
                    if (t == null)
                        Debug.LogWarning($"The material '{assetName}': the texture '{tex.GetString()}' of {key} was not found.");
                    else
                        m.SetTexture(key, t);
                    // Scale and offset are stored even when the texture was not found. Each setter
                    // keeps the other's half of the shared vector: scale [2, 2] alone gives (2, 2,
                    // 0, 0), and offset [0.5, 0] after it gives (2, 2, 0.5, 0).
                    if (v.TryGetProperty("scale", out var s)) m.SetTextureScale(key, Vec2(s));
                    if (v.TryGetProperty("offset", out var o)) m.SetTextureOffset(key, Vec2(o));
                    return true;
                }
                if (v.TryGetProperty("matrix", out var mat))
                {
                    float[] e = mat.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    if (e.Length != 16) { why = "a matrix has 16 numbers"; return false; }
                    Matrix4x4 mm = default;
                    for (int i = 0; i < 16; i++) mm[i] = e[i];
                    m.SetMatrix(key, mm);
                    return true;
                }
                if (v.TryGetProperty("floats", out var fl))
                {
                    m.SetFloatArray(key, fl.EnumerateArray().Select(x => x.GetSingle()).ToArray());
                    return true;
                }
                if (v.TryGetProperty("vectors", out var vs))
                {
                    var list = new List<Vector4>();
                    foreach (JsonElement e in vs.EnumerateArray())
                    {
                        float[] n = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                        // One entry of a wrong length rejects the whole list, before anything is
                        // set on the material. Shorter entries are padded with 0, with no special
                        // case for colours.
                        if (n.Length is < 1 or > 4) { why = "a vector has 1 to 4 numbers"; return false; }
                        var f = new float[4];
                        n.CopyTo(f, 0);
                        list.Add(new Vector4(f[0], f[1], f[2], f[3]));
                    }
                    m.SetVectorArray(key, list.ToArray());
                    return true;
                }
                why = "an object value needs \"texture\", \"matrix\", \"floats\" or \"vectors\"";
                return false;
            default:
                why = "the value must be a number, a list of numbers or an object";
                return false;
        }
    }

    /// <summary>
    /// A shader that Shader.Find knows wins over one of the same name in the bundle. Loading all of
    /// the bundle's shaders to compare their names comes last, since it is the widest search.
    /// </summary>
    private static Shader? FindShader(string shaderName, AssetBundle? bundle)
    {
        Shader? s = Shader.Find(shaderName);
        if (s != null || !Object.IsAlive(bundle))
            return s;
        s = bundle!.LoadAsset<Shader>(shaderName);
        if (s != null)
            return s;
        return bundle.LoadAllAssets<Shader>().FirstOrDefault(x => x.name == shaderName);
    }

    private static Texture? FindTexture(string textureName, AssetBundle? bundle)
    {
        // A name with the built-in prefix, in any letter case, is resolved only here: a miss, or
        // an asset that is not a texture, gives null without trying the bundle.
        if (textureName.StartsWith(RenderAssets.BuiltinPrefix, StringComparison.OrdinalIgnoreCase))
            return RenderAssets.Resolve(textureName, typeof(Texture)) as Texture;
        if (Object.IsAlive(bundle))
        {
            Texture? t = bundle!.LoadAsset<Texture2D>(textureName);
            if (t != null) return t;
        }
        // The extension is removed for this lookup only, so "tiles.png" is sought in the bundle as
        // written and here as "tiles".
        return Resources.Load<Texture2D>(Path.ChangeExtension(textureName, null) ?? textureName);
    }

    /// <summary>
    /// Numbers after the second are ignored: [2, 3, 9] gives (2, 3). An element that is not an
    /// array throws, which Read reports.
    /// </summary>
    private static Vector2 Vec2(JsonElement e)
    {
        float[] n = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return n.Length >= 2 ? new Vector2(n[0], n[1]) : Vector2.one;
    }

    /// <summary>
    /// Returns null typed as a material so that Read can log and leave in one statement.
    /// </summary>
    private static Material? Fail(string name, string why)
    {
        Debug.LogError($"The material asset '{name}' cannot be read: {why}");
        return null;
    }
}
