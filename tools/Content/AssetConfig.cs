using System.Text.Json.Serialization;

namespace Content;

/// <summary>Per-file settings in bundle.json: a full asset name and/or a type other than the defaults.</summary>
public sealed class AssetConfig
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("type")]
    public string? Type { get; set; }
}
