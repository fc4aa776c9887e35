using System.Text.Json;

namespace Engine;

/// <summary>
/// The dependency manifest: the asset of type "AssetBundleManifest" (named <see cref="AssetBundleFormat.ManifestAssetName"/>)
/// in a manifest bundle. It lists bundles by name, with their direct and their transitive dependencies. Names are
/// compared exactly. A bundle the manifest does not list has no dependencies and an empty hash.
/// </summary>
public class AssetBundleManifest : Object
{
    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    private readonly List<AssetBundleManifestEntry> _entries;
    private readonly Dictionary<string, AssetBundleManifestEntry> _byName = new(StringComparer.Ordinal);

    /// <summary>A manifest over entries whose transitive lists are already filled (see <see cref="Build"/>).</summary>
    public AssetBundleManifest(IEnumerable<AssetBundleManifestEntry> entries)
    {
        name = AssetBundleFormat.ManifestAssetName;
        _entries = new List<AssetBundleManifestEntry>();
        foreach (var entry in entries)
        {
            if (string.IsNullOrEmpty(entry.Name) || !_byName.TryAdd(entry.Name, entry))
                continue;
            _entries.Add(entry);
        }
    }

    /// <summary>The names of the bundles this manifest lists, in its order.</summary>
    public string[] GetAllAssetBundles() => _entries.Select(e => e.Name).ToArray();

    /// <summary>The bundles the named bundle needs directly, in manifest order.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        _byName.TryGetValue(assetBundleName ?? "", out var e) ? e.Dependencies.ToArray() : [];

    /// <summary>
    /// Every bundle the named bundle needs, directly or through others, each once; a bundle's own dependencies come
    /// before it, and the order is the same on every call.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        _byName.TryGetValue(assetBundleName ?? "", out var e) ? e.AllDependencies.ToArray() : [];

    /// <summary>The MD5 of the bundle's file as 32 lower-case hexadecimal digits; "" for an unknown bundle.</summary>
    public string GetAssetBundleHash(string assetBundleName) =>
        _byName.TryGetValue(assetBundleName ?? "", out var e) ? e.Hash : "";

    public string ToJson() => JsonSerializer.Serialize(new AssetBundleManifestFile { Bundles = _entries }, s_options);

    /// <summary>Reads a manifest written by <see cref="ToJson"/>; null with a reason when the text is not one.</summary>
    public static AssetBundleManifest? FromJson(string json, out string error)
    {
        AssetBundleManifestFile? file;
        try
        {
            file = JsonSerializer.Deserialize<AssetBundleManifestFile>(json);
        }
        catch (JsonException e)
        {
            error = "the manifest is not valid JSON: " + e.Message;
            return null;
        }
        if (file?.Bundles == null)
        {
            error = "the manifest lists no bundles";
            return null;
        }
        foreach (var entry in file.Bundles)
        {
            if (entry == null)
                continue;
            entry.Name ??= "";
            entry.Hash ??= "";
            entry.Dependencies ??= new();
            entry.AllDependencies ??= new();
        }
        error = "";
        return new AssetBundleManifest(file.Bundles.Where(b => b != null));
    }

    /// <summary>
    /// Fills the transitive lists of <paramref name="entries"/> from their direct dependencies, looking names up in
    /// <paramref name="graph"/> (every bundle known, by name, with its direct dependencies), and returns the
    /// manifest over the entries. Order: depth first, each dependency's own dependencies before it; a bundle
    /// never lists itself; a cycle is cut where it closes.
    /// </summary>
    public static AssetBundleManifest Build(IEnumerable<AssetBundleManifestEntry> entries, IReadOnlyDictionary<string, List<string>> graph)
    {
        var list = entries.ToList();
        foreach (var entry in list)
            entry.AllDependencies = Closure(entry.Name, graph);
        return new AssetBundleManifest(list);
    }

    /// <summary>The transitive dependencies of one bundle in the order <see cref="Build"/> describes.</summary>
    public static List<string> Closure(string bundle, IReadOnlyDictionary<string, List<string>> graph)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        Visit(bundle);
        return result;

        void Visit(string current)
        {
            if (!graph.TryGetValue(current, out var deps))
                return;
            foreach (var dep in deps)
            {
                if (!seen.Add(dep))
                    continue;
                Visit(dep);
                result.Add(dep);
            }
        }
    }
}
