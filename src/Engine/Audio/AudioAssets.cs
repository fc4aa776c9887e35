namespace Engine;

/// <summary>
/// The audio clip asset type for bundles: "AudioClip", files ".wav" (see <see cref="WavFormat"/>); a file that is
/// not a WAV it can read loads as nothing, with the reason logged. The player calls <see cref="Register"/> once at
/// start, next to the other asset types.
/// </summary>
public static class AudioAssets
{
    public const string ClipType = "AudioClip";
    public const string ClipExtension = ".wav";

    public static void Register()
    {
        AssetTypeRegistry.Register(ClipType, Load, typeof(AudioClip));
        AssetTypeRegistry.RegisterExtension(ClipExtension, ClipType);
    }

    private static Object? Load(AssetBundleEntryData d)
    {
        AudioClip? clip = WavFormat.Read(d.Bytes, d.ShortName, out string? error);
        if (clip == null) Debug.LogError($"AudioClip '{d.Name}': {error}");
        return clip;
    }
}
