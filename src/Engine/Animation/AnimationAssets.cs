namespace Engine;

/// <summary>
/// The animation asset types for bundles: clips ("AnimationClip", files ".anim", see <see cref="AnimationClipFormat"/>)
/// and animator controllers ("RuntimeAnimatorController", files ".controller", see
/// <see cref="AnimatorControllerFormat"/>). The player calls <see cref="Register"/> once at start, next to the
/// rendering's asset types.
/// </summary>
public static class AnimationAssets
{
    public const string ClipType = "AnimationClip";
    public const string ClipExtension = ".anim";
    public const string ControllerType = "RuntimeAnimatorController";
    public const string ControllerExtension = ".controller";

    public static void Register()
    {
        AssetTypeRegistry.Register(ClipType, d => AnimationClipFormat.Read(d.Text, d.Name), typeof(AnimationClip));
        AssetTypeRegistry.RegisterExtension(ClipExtension, ClipType);
        AssetTypeRegistry.Register(ControllerType, d => AnimatorControllerFormat.Read(d.Text, d.Name), typeof(RuntimeAnimatorController));
        AssetTypeRegistry.RegisterExtension(ControllerExtension, ControllerType);
    }
}
