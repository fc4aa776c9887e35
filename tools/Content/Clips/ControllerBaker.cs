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
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result) =>
        FolderBaker.Build(contentDir, Folder, AnimationAssets.ControllerExtension, BundleName, AnimationAssets.ControllerType,
            (string path, string fileName, out string error) => BakeController(contentDir, path, fileName, out error), bundles, result);

    private static string? BakeController(string contentDir, string path, string fileName, out string error)
    {
        string clipError = "";
        RuntimeAnimatorController? controller = AnimatorControllerFormat.TryRead(File.ReadAllText(path), fileName,
            clipName => ReadClip(contentDir, clipName, ref clipError), out error);
        if (controller == null)
        {
            if (clipError.Length > 0) error = clipError;
            return null;
        }
        return AnimatorControllerFormat.Write(controller);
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
