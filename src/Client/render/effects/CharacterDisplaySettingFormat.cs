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
/// text that does not read gives null and a logged error naming the bad value.
/// </summary>
public static class CharacterDisplaySettingFormat
{
    public const string AssetType = "CharacterDisplaySetting";
    public const string NameSuffix = "_ImgEffData.asset";

    private static readonly JsonSerializerOptions s_options =
        JsonRecordReader.OptionsWith(new Vector3ArrayConverter(), new ColorArrayConverter());

    /// <summary>Makes bundles load assets of the quality type as <see cref="CharacterDisplaySetting"/>s.</summary>
    public static void Register() =>
        AssetTypeRegistry.Register(AssetType, d => Read(d.Text, d.Name), typeof(CharacterDisplaySetting));

    public static CharacterDisplaySetting? Read(string json, string name)
    {
        if (!JsonRecordReader.TryRead(json, s_options, out CharacterDisplaySettingFile? file, out string error))
            return Fail(name, error);
        if (file.lvSet.Length > CharacterDisplaySetting.LevelCount)
            return Fail(name, $"lvSet holds {file.lvSet.Length} levels, at most {CharacterDisplaySetting.LevelCount} are known");
        if (Array.IndexOf(file.lvSet, null) is int missing and >= 0)
            return Fail(name, $"'lvSet[{missing}]': expected an object");
        var asset = new CharacterDisplaySetting { name = name, camBehaveSet = file.camBehaveSet };
        file.lvSet.CopyTo(asset.lvSet, 0);
        return asset;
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
