namespace Client;

/// <summary>One emoticon of a page in the emoticon index: its index in the page (from 0) and its number of frames.</summary>
public class EmotionInfo
{
    public int emo_ind;
    public int emo_num;
}
