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
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result) =>
        FolderBaker.Build(contentDir, Folder, AnimationAssets.ClipExtension, BundleName, AnimationAssets.ClipType, BakeClip, bundles, result);

    private static string? BakeClip(string path, string fileName, out string error)
    {
        AnimationClip? clip = AnimationClipFormat.TryRead(File.ReadAllText(path), fileName, out error);
        return clip == null ? null : AnimationClipFormat.Write(clip);
    }
}
