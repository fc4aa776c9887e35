using Engine;

namespace Content;

/// <summary>
/// Bakes every file of one extension in a content folder into one bundle of the art manifest: each file read and
/// written again by its baker (in file-name order, under "Assets/&lt;folder&gt;/&lt;file&gt;"); a file the baker refuses
/// is an error of the build, and then no bundle is made.
/// </summary>
public static class FolderBaker
{
    /// <summary>The text to store for a file, or null and the reason.</summary>
    public delegate string? Bake(string path, string fileName, out string error);

    /// <summary>Adds the bundle to <paramref name="bundles"/> when the folder has such files, and returns its bytes by path.</summary>
    public static Dictionary<string, byte[]> Build(string contentDir, string folder, string extension, string bundleName, string assetType,
        Bake bake, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(contentDir, folder);
        if (!Directory.Exists(root))
            return built;
        var files = Directory.EnumerateFiles(root, "*" + extension)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0)
            return built;
        var writer = new AssetBundleWriter(bundleName);
        bool ok = true;
        foreach (string file in files)
        {
            string fileName = Path.GetFileName(file);
            string? text = bake(file, fileName, out string error);
            if (text == null)
            {
                result.Errors.Add($"{folder}/{fileName}: {error}");
                ok = false;
                continue;
            }
            writer.AddText($"Assets/{folder}/{fileName}", assetType, text);
        }
        if (!ok)
            return built;
        string output = "resources/" + bundleName;
        built[output] = writer.ToArray();
        bundles.Add(new BundleSource
        {
            Folder = root,
            OutputPath = output,
            Name = bundleName,
            Dependencies = new List<string>(),
            Manifest = "art",
        });
        return built;
    }
}
