using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One asset of a bundle's index: its full name, its type (a key of <see cref="AssetTypeRegistry"/>) and
/// the zip entry holding its bytes.</summary>
public sealed class AssetBundleIndexEntry
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("type")]
    public string Type { get; set; } = "";

    [JsonPropertyName("entry")]
    public string Entry { get; set; } = "";
}
