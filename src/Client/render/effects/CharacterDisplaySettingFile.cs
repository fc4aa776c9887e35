namespace Client;

/// <summary>A quality asset as it is stored (see <see cref="CharacterDisplaySettingFormat"/>); an absent key keeps
/// the value of a new record.</summary>
internal sealed class CharacterDisplaySettingFile
{
    public CameraSetting camBehaveSet = new();
    public EffectLevelSetting[] lvSet = Array.Empty<EffectLevelSetting>();
}
