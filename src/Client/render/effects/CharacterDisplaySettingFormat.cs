using System.Reflection;
using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// Our file format of a quality asset (asset type "CharacterDisplaySetting", files "…_ImgEffData.asset"): a JSON
/// object whose keys are the record fields, vectors and colours as arrays of numbers:
/// <code>
/// { "camBehaveSet": { "_camInitFov": 27, "_camInitPos": [-48, -5, 28], … },
///   "lvSet": [ { "camZoomFadeEffEnable": true, "bloomSet": { "bloomEnable": true, "intensity": 1.5, … },
///                "areaLightSet": { "lightCol": [1, 0.9, 0.7, 1], … }, "shadowSet": {…}, "waterSet": {…},
///                "dofSet": {…} }, … four entries … ] }
/// </code>
/// A missing key keeps the default of a new record; fewer than four levels are filled with empty records. A
/// text that does not read gives null and a logged error.
/// </summary>
public static class CharacterDisplaySettingFormat
{
    public const string AssetType = "CharacterDisplaySetting";
    public const string NameSuffix = "_ImgEffData.asset";

    /// <summary>Makes bundles load assets of the quality type as <see cref="CharacterDisplaySetting"/>s.</summary>
    public static void Register() =>
        AssetTypeRegistry.Register(AssetType, d => Read(d.Text, d.Name), typeof(CharacterDisplaySetting));

    public static CharacterDisplaySetting? Read(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail(name, "the text is not a JSON object");
            var asset = new CharacterDisplaySetting { name = name };
            if (root.TryGetProperty("camBehaveSet", out JsonElement cam))
                Fill(asset.camBehaveSet, cam);
            if (root.TryGetProperty("lvSet", out JsonElement levels))
            {
                if (levels.ValueKind != JsonValueKind.Array)
                    return Fail(name, "lvSet is not an array");
                int n = levels.GetArrayLength();
                if (n > CharacterDisplaySetting.LevelCount)
                    return Fail(name, $"lvSet holds {n} levels, at most {CharacterDisplaySetting.LevelCount} are known");
                int i = 0;
                foreach (JsonElement level in levels.EnumerateArray())
                    Fill(asset.lvSet[i++], level);
            }
            return asset;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail(name, e.Message);
        }
    }

    /// <summary>The text of <paramref name="asset"/> in this format (every field written).</summary>
    public static string Write(CharacterDisplaySetting asset)
    {
        var root = new Dictionary<string, object?>
        {
            ["camBehaveSet"] = ToTree(asset.camBehaveSet),
            ["lvSet"] = asset.lvSet.Select(ToTree).ToArray(),
        };
        return JsonSerializer.Serialize(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private static void Fill(object target, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{target.GetType().Name} is not a JSON object");
        foreach (FieldInfo f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!e.TryGetProperty(f.Name, out JsonElement v))
                continue;
            Type t = f.FieldType;
            if (t == typeof(bool)) f.SetValue(target, v.GetBoolean());
            else if (t == typeof(float)) f.SetValue(target, v.GetSingle());
            else if (t == typeof(int)) f.SetValue(target, v.GetInt32());
            else if (t == typeof(Vector3)) { float[] a = Numbers(v, 3, f.Name); f.SetValue(target, new Vector3(a[0], a[1], a[2])); }
            else if (t == typeof(Color)) { float[] a = Numbers(v, 4, f.Name); f.SetValue(target, new Color(a[0], a[1], a[2], a[3])); }
            else if (t.IsClass && f.GetValue(target) is { } nested) Fill(nested, v);
        }
    }

    private static float[] Numbers(JsonElement v, int count, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new FormatException($"{field} needs {count} numbers");
        return v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    private static Dictionary<string, object?> ToTree(object record)
    {
        var tree = new Dictionary<string, object?>();
        foreach (FieldInfo f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? v = f.GetValue(record);
            tree[f.Name] = v switch
            {
                Vector3 p => new[] { p.x, p.y, p.z },
                Color c => new[] { c.r, c.g, c.b, c.a },
                bool or float or int => v,
                null => null,
                _ => ToTree(v),
            };
        }
        return tree;
    }

    private static CharacterDisplaySetting? Fail(string name, string why)
    {
        Debug.LogError($"Quality asset '{name}' does not read: {why}.");
        return null;
    }
}
