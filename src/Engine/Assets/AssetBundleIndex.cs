using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The "index.json" of a bundle. <see cref="Name"/> is the bundle's name: its path below "resources/" for the
/// bundles there (lower case, for example "assets/ui/login.vessarn"), else its path in the packaged folder
/// ("agent/pack1_res_list.txt", "Scene.vessarn"). <see cref="Dependencies"/> are the names of the bundles it
/// needs directly.
/// </summary>
public sealed class AssetBundleIndex
{
    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("dependencies")]
    public List<string> Dependencies { get; set; } = new();

    [JsonPropertyName("assets")]
    public List<AssetBundleIndexEntry> Assets { get; set; } = new();

    public string ToJson() => JsonSerializer.Serialize(this, s_options);

    /// <summary>Reads an index; false with a reason when the text is not one.</summary>
    public static bool TryParse(string json, out AssetBundleIndex index, out string error)
    {
        index = new AssetBundleIndex();
        AssetBundleIndex? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<AssetBundleIndex>(json);
        }
        catch (JsonException e)
        {
            error = "the index is not valid JSON: " + e.Message;
            return false;
        }
        if (parsed == null)
        {
            error = "the index is empty";
            return false;
        }
        parsed.Dependencies ??= new();
        parsed.Assets ??= new();
        parsed.Dependencies.RemoveAll(string.IsNullOrEmpty);
        foreach (var asset in parsed.Assets)
        {
            if (asset == null || string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Entry))
            {
                error = "an asset of the index has no name or no entry";
                return false;
            }
            asset.Type ??= "";
        }
        parsed.Name ??= "";
        index = parsed;
        error = "";
        return true;
    }
}
