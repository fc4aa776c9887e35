namespace Content;

/// <summary>
/// One bundle found in content/bundles: <see cref="OutputPath"/> is its file in the packaged folder,
/// <see cref="Name"/> the name the client uses for it (the path below "resources/" for bundles there, else the
/// output path), <see cref="Manifest"/> the dependency manifest listing it ("" for bundles outside "resources/").
/// </summary>
public sealed class BundleSource
{
    public required string Folder { get; init; }
    public required string OutputPath { get; init; }
    public required string Name { get; init; }
    public List<string> Dependencies { get; init; } = new();
    public string Manifest { get; set; } = "";
    public List<AssetSource> Assets { get; } = new();

    public bool IsResource => OutputPath.StartsWith(ContentLayout.ResourcesFolder, StringComparison.Ordinal);
}
