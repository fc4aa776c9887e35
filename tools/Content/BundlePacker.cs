using Engine;

namespace Content;

/// <summary>
/// Packs a content bundle folder and the dependency manifests; shared by the packaged folder and the resource-server
/// folder, so both write bundles and manifests the same way.
/// </summary>
public static class BundlePacker
{
    /// <summary>The bytes of <paramref name="bundle"/>; assets it cannot hold are errors named after <paramref name="where"/>.</summary>
    public static byte[] Pack(BundleSource bundle, string where, BuildResult result)
    {
        var writer = new AssetBundleWriter(bundle.Name, bundle.Dependencies);
        foreach (var asset in bundle.Assets)
        {
            if (!writer.TryAdd(asset.Name, asset.Type, File.ReadAllBytes(asset.FilePath), out var error))
                result.Errors.Add($"{where}: {error}");
        }
        return writer.ToArray();
    }

    /// <summary>
    /// Writes every dependency manifest into <paramref name="files"/>, listing the bundles of its kind with the MD5 of
    /// their bytes in <paramref name="files"/> and their dependencies from <paramref name="graph"/>.
    /// </summary>
    public static void PackManifests(IEnumerable<BundleSource> bundles, IDictionary<string, byte[]> files,
        IReadOnlyDictionary<string, List<string>> graph)
    {
        foreach (var (kind, path) in ContentLayout.Manifests)
        {
            var entries = bundles
                .Where(b => b.Manifest == kind)
                .OrderBy(b => b.Name, StringComparer.Ordinal)
                .Select(b => new AssetBundleManifestEntry
                {
                    Name = b.Name,
                    Hash = Md5Hex.Of(files[b.OutputPath]),
                    Dependencies = b.Dependencies.ToList(),
                });
            var manifest = AssetBundleManifest.Build(entries, graph);
            var writer = new AssetBundleWriter(path[ContentLayout.ResourcesFolder.Length..]);
            writer.AddText(AssetBundleFormat.ManifestAssetName, AssetTypeRegistry.ManifestType, manifest.ToJson());
            files[path] = writer.ToArray();
        }
    }
}
