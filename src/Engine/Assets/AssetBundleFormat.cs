namespace Engine;

/// <summary>
/// The ".vessarn" container: a zip archive whose entry "index.json" (an <see cref="AssetBundleIndex"/>) names the
/// bundle, its direct dependencies and its assets; each asset's bytes are the zip entry the index gives. Writers
/// (<see cref="AssetBundleWriter"/>) sort the entries and give them one fixed time, so the same content gives the
/// same file.
/// </summary>
public static class AssetBundleFormat
{
    /// <summary>The zip entry holding the index.</summary>
    public const string IndexEntryName = "index.json";

    /// <summary>The folder of the archive under which asset entries are stored.</summary>
    public const string DataFolder = "data/";

    /// <summary>The name of the manifest asset in a dependency-manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>The file extension of bundles.</summary>
    public const string Extension = ".vessarn";

    /// <summary>The modification time written for every entry.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
}
