namespace Engine;

/// <summary>
/// The clip asset type for bundles: "AnimationClip", files ".anim" (see <see cref="AnimationClipFormat"/>). The
/// player calls <see cref="Register"/> once at start, next to the rendering's asset types.
/// </summary>
public static class AnimationAssets
{
    public const string ClipType = "AnimationClip";
    public const string ClipExtension = ".anim";

    public static void Register()
    {
        AssetTypeRegistry.Register(ClipType, d => AnimationClipFormat.Read(d.Text, d.Name), typeof(AnimationClip));
        AssetTypeRegistry.RegisterExtension(ClipExtension, ClipType);
    }
}
