namespace Client;

/// <summary>The emoticon index: one entry per page.</summary>
public class EmotionPackList
{
    public EmotionPackInfo[]? pack;
}
