using Engine;

namespace Content;

/// <summary>
/// Bakes the animator controllers of content/controllers/*.controller into one bundle,
/// resources/assets/art/controllers.vessarn, as assets "Assets/controllers/&lt;file&gt;" of the controller type. A
/// state's clip names a clip of content/clips (its file name without ".anim"); each controller is read with the
/// engine's reader, its clips taken from there, and written back with its clips inside, so the client needs
/// nothing else to play it. A controller the client could not read, or a clip that is missing or bad, stops the
/// build.
/// </summary>
public static class ControllerBaker
{
    public const string Folder = "controllers";
    public const string BundleName = "assets/art/controllers.vessarn";
    public const string OutputPath = "resources/" + BundleName;

    /// <summary>Adds the controller bundle to <paramref name="bundles"/> when there are controllers, and returns its bytes by path.</summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(contentDir, Folder);
        if (!Directory.Exists(root))
            return built;
        var files = Directory.EnumerateFiles(root, "*" + AnimationAssets.ControllerExtension)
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
            string clipError = "";
            RuntimeAnimatorController? controller = AnimatorControllerFormat.TryRead(File.ReadAllText(file), fileName,
                clipName => ReadClip(contentDir, clipName, ref clipError), out string error);
            if (controller == null)
            {
                result.Errors.Add($"{Folder}/{fileName}: {(clipError.Length > 0 ? clipError : error)}");
                ok = false;
                continue;
            }
            writer.AddText("Assets/controllers/" + fileName, AnimationAssets.ControllerType, AnimatorControllerFormat.Write(controller));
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

    private static AnimationClip? ReadClip(string contentDir, string clipName, ref string error)
    {
        string file = Path.Combine(contentDir, ClipBaker.Folder, clipName + AnimationAssets.ClipExtension);
        if (clipName.Contains('/') || clipName.Contains('\\') || !File.Exists(file))
        {
            error = $"no clip {ClipBaker.Folder}/{clipName}{AnimationAssets.ClipExtension}";
            return null;
        }
        AnimationClip? clip = AnimationClipFormat.TryRead(File.ReadAllText(file), clipName, out string why);
        if (clip == null) error = $"{ClipBaker.Folder}/{clipName}{AnimationAssets.ClipExtension}: {why}";
        return clip;
    }
}
