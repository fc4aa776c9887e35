namespace BindGen;

/// <summary>One registration list of the manifest: its class name, whether it holds engine or framework types, its entries.</summary>
public sealed class ManifestList
{
    public required string Name { get; init; }
    public required bool Engine { get; init; }
    public List<ManifestEntry> Entries { get; } = new();
}
