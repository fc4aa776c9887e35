namespace Client;

/// <summary>One page of the emoticon index: its number and its emoticons.</summary>
public class EmotionPackInfo
{
    public int pack_ind;
    public EmotionInfo[]? pack_emo;
}
