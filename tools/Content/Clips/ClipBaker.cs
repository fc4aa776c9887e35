using Engine;

namespace Content;

/// <summary>
/// Writes the clips of content/clips/*.anim (the engine's clip format) into one bundle,
/// resources/assets/art/clips.vessarn, as assets "Assets/clips/&lt;file&gt;" of the clip type. Each source is read
/// with the engine's clip reader first, so a clip the client could not read stops the build, and is written
/// back in the reader's own layout.
/// </summary>
public static class ClipBaker
{
    public const string Folder = "clips";
    public const string BundleName = "assets/art/clips.vessarn";
    public const string OutputPath = "resources/" + BundleName;

    /// <summary>Adds the clip bundle to <paramref name="bundles"/> when there are clips, and returns its bytes by path.</summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(contentDir, Folder);
        if (!Directory.Exists(root))
            return built;
        var files = Directory.EnumerateFiles(root, "*" + AnimationAssets.ClipExtension)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0)
            return built;
        var writer = new AssetBundleWriter(BundleName);
        bool ok = true;
        foreach (string file in files)
        {
            string fileName = Path.GetFileName(file);
            AnimationClip? clip = AnimationClipFormat.TryRead(File.ReadAllText(file), fileName, out string error);
            if (clip == null)
            {
                result.Errors.Add($"{Folder}/{fileName}: {error}");
                ok = false;
                continue;
            }
            writer.AddText("Assets/clips/" + fileName, AnimationAssets.ClipType, AnimationClipFormat.Write(clip));
        }
        if (!ok)
            return built;
        built[OutputPath] = writer.ToArray();
        bundles.Add(new BundleSource
        {
            Folder = root,
            OutputPath = OutputPath,
            Name = BundleName,
            Dependencies = new List<string>(),
            Manifest = "art",
        });
        return built;
    }
}
