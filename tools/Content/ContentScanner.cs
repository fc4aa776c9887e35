/*
 * Walks the bundles folder and turns each bundle folder into a BundleSource with its output path,
 * name, manifest and asset list. ScanFolder looks for bundle folders, ReadBundle reads one with
 * its bundle.json, and CollectAssets and ImportAssets fill in its assets; CheckOutputs then
 * compares the output paths of them all. Problems are added to the shared BuildResult and the scan
 * goes on, so the caller must test that result before using the list. File contents are not read
 * here, except for bundle.json.
 */
using Engine;

namespace Content;

/// <summary>Finds the bundles of content/bundles as <see cref="ContentLayout"/> describes them and checks their
/// folders, names and bundle.json files. Everything is visited in ordinal order of "/"-separated paths.</summary>
public sealed class ContentScanner
{
    private readonly string _contentDir;
    private readonly BuildResult _result;

    public ContentScanner(string contentDir, BuildResult result)
    {
        _contentDir = contentDir;
        _result = result;
    }

    public List<BundleSource> ScanBundles()
    {
        var bundles = new List<BundleSource>();
        string root = Path.Combine(_contentDir, ContentLayout.BundlesFolder);
        // A missing bundles folder gives an empty list, not an error.
        if (Directory.Exists(root))
            ScanFolder(root, root, bundles);
        CheckOutputs(bundles);
        return bundles;
    }

    /// <summary>The scene files, sorted by file name.</summary>
    public List<string> ScanScenes()
    {
        string folder = Path.Combine(_contentDir, ContentLayout.ScenesFolder);
        if (!Directory.Exists(folder))
            return new List<string>();
        // Directory enumeration promises no order, so sorting keeps the scene order in the bundles
        // the same on each machine.
        return Directory.EnumerateFiles(folder, "*.json")
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Entries of a folder in ordinal order of their names.</summary>
    internal static IEnumerable<string> Sorted(IEnumerable<string> paths) =>
        paths.OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal);

    /// <summary>
    /// Uses "/" on every platform, because the result becomes output paths and asset names and is
    /// compared with keys of bundle.json.
    /// </summary>
    internal static string Relative(string root, string path) =>
        Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>
    /// Calls itself for plain folders and hands a bundle folder to ReadBundle without descending
    /// further. The root stays the same throughout, so paths are relative to bundles/.
    /// </summary>
    private void ScanFolder(string root, string folder, List<BundleSource> bundles)
    {
        foreach (var file in Sorted(Directory.EnumerateFiles(folder)))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith('.') || name == "README.md")
                continue;
            _result.Errors.Add($"bundles/{Relative(root, file)}: the file is not inside a bundle folder (a folder whose name ends in {AssetBundleFormat.Extension})");
        }
        foreach (var sub in Sorted(Directory.EnumerateDirectories(folder)))
        {
            if (Path.GetFileName(sub).StartsWith('.'))
                continue;
            if (sub.EndsWith(AssetBundleFormat.Extension, StringComparison.Ordinal))
                ReadBundle(root, sub, bundles);
            else
                ScanFolder(root, sub, bundles);
        }
    }

    /// <summary>
    /// Adds the bundle only if its configuration, output path and manifest are valid. A bundle left
    /// out here is also unknown to the dependency check, so one mistake can bring further errors
    /// from bundles that depend on it.
    /// </summary>
    private void ReadBundle(string root, string folder, List<BundleSource> bundles)
    {
        string where = "bundles/" + Relative(root, folder);
        BundleConfig config = new();
        string configPath = Path.Combine(folder, BundleConfig.FileName);
        if (File.Exists(configPath))
        {
            var parsed = BundleConfig.Parse(File.ReadAllText(configPath), out var error);
            if (parsed == null)
            {
                _result.Errors.Add($"{where}/{BundleConfig.FileName}: {error}");
                return;
            }
            config = parsed;
        }

        // An output given in bundle.json replaces the folder's own path below bundles/.
        string output = config.Output ?? Relative(root, folder);
        if (!ValidOutputPath(output))
        {
            _result.Errors.Add($"{where}: the output path '{output}' must be relative, with '/' and no empty, '.' or '..' parts");
            return;
        }
        bool isResource = output.StartsWith(ContentLayout.ResourcesFolder, StringComparison.Ordinal);
        // "resources/assets/ui/login.vessarn" gives the name "assets/ui/login.vessarn"; a path
        // outside resources/ is its own name. The prefix test is case-sensitive.
        string name = isResource ? output[ContentLayout.ResourcesFolder.Length..] : output;
        if (isResource && name != name.ToLowerInvariant())
        {
            _result.Errors.Add($"{where}: bundles under resources/ are named in lower case ('{name}')");
            return;
        }

        var bundle = new BundleSource
        {
            Folder = folder,
            OutputPath = output,
            Name = name,
            Dependencies = config.Dependencies?.ToList() ?? new List<string>(),
        };
        if (isResource)
        {
            // DefaultManifest expects the name without "resources/", since its prefixes start at
            // "assets/".
            string manifest = config.Manifest ?? ContentLayout.DefaultManifest(name);
            if (!ContentLayout.Manifests.Any(m => m.Kind == manifest))
            {
                _result.Errors.Add($"{where}: unknown manifest '{manifest}' (ui, art or map)");
                return;
            }
            bundle.Manifest = manifest;
        }
        else if (config.Manifest != null)
        {
            _result.Errors.Add($"{where}: only bundles under resources/ are listed in a manifest");
            return;
        }

        // A working copy of the per-file settings. CollectAssets and ImportAssets remove each
        // entry they use, so what remains after both refers to no file and is reported below;
        // checking before the imports would reject settings meant for them.
        var overrides = new Dictionary<string, AssetConfig>(config.Assets ?? new(), StringComparer.Ordinal);
        CollectAssets(folder, folder, where, bundle, overrides);
        ImportAssets(folder, where, config.Imports, bundle, overrides);
        foreach (var missing in overrides.Keys.OrderBy(k => k, StringComparer.Ordinal))
            _result.Errors.Add($"{where}/{BundleConfig.FileName}: the asset '{missing}' names no file of the bundle");
        WarnAboutSharedShortNames(where, bundle);
        bundles.Add(bundle);
    }

    /// <summary>
    /// Adds the files of a folder in name order and then goes into its subfolders. The order
    /// counts, because a load by a shared short name gives the first asset.
    /// </summary>
    private void CollectAssets(string bundleFolder, string folder, string where, BundleSource bundle, Dictionary<string, AssetConfig> overrides)
    {
        foreach (var file in Sorted(Directory.EnumerateFiles(folder)))
        {
            string fileName = Path.GetFileName(file);
            string relative = Relative(bundleFolder, file);
            // Compares the relative path, so only the bundle.json at the top is left out;
            // "sub/bundle.json" becomes an asset.
            if (fileName.StartsWith('.') || relative == BundleConfig.FileName)
                continue;
            // Takes the entry out, which marks it as used. Without an entry custom is null, and
            // "img/a.txt" gets the name "Assets/img/a.txt" and the type of its extension.
            overrides.Remove(relative, out var custom);
            string name = custom?.Name ?? "Assets/" + relative;
            string type = custom?.Type ?? AssetTypeRegistry.TypeForExtension(AssetNames.Extension(fileName));
            bundle.Assets.Add(new AssetSource(file, name, type));
        }
        foreach (var sub in Sorted(Directory.EnumerateDirectories(folder)))
        {
            if (Path.GetFileName(sub).StartsWith('.'))
                continue;
            // ScanFolder does not look inside a bundle, so a nested bundle folder has to be caught
            // here; its files are not added to the outer one.
            if (sub.EndsWith(AssetBundleFormat.Extension, StringComparison.Ordinal))
            {
                _result.Errors.Add($"{where}/{Relative(bundleFolder, sub)}: bundle folders do not nest");
                continue;
            }
            CollectAssets(bundleFolder, sub, where, bundle, overrides);
        }
    }

    /// <summary>Adds the files bundle.json imports from outside content/, each as the asset its key names.</summary>
    private void ImportAssets(string bundleFolder, string where, Dictionary<string, string>? imports, BundleSource bundle,
        Dictionary<string, AssetConfig> overrides)
    {
        if (imports == null)
            return;
        // The order in a dictionary is not promised, so the keys are sorted to keep the asset
        // order stable.
        foreach (var (relative, source) in imports.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // The rules for output paths apply to the key, which becomes an asset name. The source
            // is not held to them and may use "..", since imports come from outside.
            if (!ValidOutputPath(relative) || relative == BundleConfig.FileName)
            {
                _result.Errors.Add($"{where}/{BundleConfig.FileName}: the import '{relative}' must be a relative path with '/' and no empty, '.' or '..' parts");
                continue;
            }
            // CollectAssets has already added such a file, so the import would be a second asset
            // for the same path.
            if (File.Exists(Path.Combine(bundleFolder, relative)))
            {
                _result.Errors.Add($"{where}/{BundleConfig.FileName}: the import '{relative}' names a file that is already in the bundle");
                continue;
            }
            // A relative source starts at the bundle folder. An empty or null one becomes "",
            // which the next test reports, as Path.Combine would throw on null.
            string file = string.IsNullOrEmpty(source) ? "" : Path.GetFullPath(Path.Combine(bundleFolder, source));
            if (file.Length == 0 || !File.Exists(file))
            {
                _result.Errors.Add($"{where}/{BundleConfig.FileName}: the import '{relative}' reads '{source}', which does not exist");
                continue;
            }
            overrides.Remove(relative, out var custom);
            string name = custom?.Name ?? "Assets/" + relative;
            string type = custom?.Type ?? AssetTypeRegistry.TypeForExtension(AssetNames.Extension(relative));
            bundle.Assets.Add(new AssetSource(file, name, type));
        }
    }

    private void WarnAboutSharedShortNames(string where, BundleSource bundle)
    {
        // Only a warning, since the assets can still have different full names.
        foreach (var group in bundle.Assets.GroupBy(a => AssetNames.ShortName(a.Name), AssetNames.Comparer))
        {
            if (group.Count() > 1)
                _result.Warnings.Add($"{where}: the assets {string.Join(", ", group.Select(a => a.Name))} share the short name '{group.Key}'; a load by that name gives the first");
        }
    }

    private void CheckOutputs(List<BundleSource> bundles)
    {
        // Both sets ignore case, because paths that differ only in case are one file on some file
        // systems. "scene.vessarn" therefore clashes with the reserved "Scene.vessarn".
        var reserved = new HashSet<string>(ContentLayout.ReservedOutputs(), StringComparer.OrdinalIgnoreCase);
        var taken = new Dictionary<string, BundleSource>(StringComparer.OrdinalIgnoreCase);
        foreach (var bundle in bundles)
        {
            if (reserved.Contains(bundle.OutputPath))
                _result.Errors.Add($"{bundle.OutputPath}: this file is written by the tool itself; no content bundle may take it");
            else if (!taken.TryAdd(bundle.OutputPath, bundle))
                _result.Errors.Add($"{bundle.OutputPath}: two bundle folders write this file");
        }
    }

    /// <summary>
    /// Splitting at "/" turns a doubled or trailing slash into an empty part, so "a//b" and "a/"
    /// fail, as do "../a", "/a" and the empty string.
    /// </summary>
    private static bool ValidOutputPath(string path) =>
        path.Length > 0 && !path.Contains('\\') && !Path.IsPathRooted(path)
        && path.Split('/').All(p => p.Length > 0 && p != "." && p != "..");
}
