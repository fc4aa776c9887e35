using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One bundle of a dependency manifest: its name, the hash of its file, the bundles it needs directly and
/// all the bundles it needs (transitively, in loading order: a bundle's own dependencies before it).</summary>
public sealed class AssetBundleManifestEntry
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("hash")]
    public string Hash { get; set; } = "";

    [JsonPropertyName("dependencies")]
    public List<string> Dependencies { get; set; } = new();

    [JsonPropertyName("allDependencies")]
    public List<string> AllDependencies { get; set; } = new();
}
