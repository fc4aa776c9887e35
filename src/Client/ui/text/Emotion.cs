using Engine;

namespace Client;

/// <summary>An animated emoticon: one sprite per frame in frame order; a frame its page bundle lacks stays null.</summary>
public class Emotion
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
}
