using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The JSON text of a manifest asset: the list of its bundles.</summary>
internal sealed class AssetBundleManifestFile
{
    [JsonPropertyName("bundles")]
    public List<AssetBundleManifestEntry> Bundles { get; set; } = new();
}
