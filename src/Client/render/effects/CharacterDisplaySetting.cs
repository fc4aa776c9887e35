namespace Client;

/// <summary>
/// The quality asset of one display camera: its camera behaviour and the records of the four effect levels
/// (index = <see cref="ImgEffLevel"/>). Stored in the camera's bundle as "&lt;camera&gt;_ImgEffData.asset"; see
/// <see cref="CharacterDisplaySettingFormat"/>.
/// </summary>
public sealed class CharacterDisplaySetting : Engine.Object
{
    public const int LevelCount = 4;

    public CameraSetting camBehaveSet = new();
    public EffectLevelSetting[] lvSet = NewLevels();

    /// <summary>The record of <paramref name="level"/>, or null when the asset has no such entry.</summary>
    public EffectLevelSetting? Level(ImgEffLevel level)
    {
        int i = (int)level;
        return lvSet != null && i >= 0 && i < lvSet.Length ? lvSet[i] : null;
    }

    private static EffectLevelSetting[] NewLevels()
    {
        var levels = new EffectLevelSetting[LevelCount];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = new EffectLevelSetting();
        return levels;
    }
}
