namespace Client;

/// <summary>A loaded emoticon page: its emoticons by index (an entry the index left out stays null).</summary>
public class EmotionPack
{
    public Emotion?[] emotions = Array.Empty<Emotion?>();
}
