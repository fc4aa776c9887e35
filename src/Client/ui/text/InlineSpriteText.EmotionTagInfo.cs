using Engine;

namespace Client;

public partial class InlineSpriteText
{
    /// <summary>An inline emoticon of the output string.</summary>
    public class EmotionTagInfo
    {
        public int pageIndex;
        public int emotionIndex;
        public Emotion? emotionSprite = new();

        /// <summary>The character index of the placeholder's "&lt;" in the output string.</summary>
        public int startMeshIndex;

        /// <summary>The size of the emoticon's object; (0, 0) unless the emoticon exists.</summary>
        public Vector2 spriteSize;

        public GameObject? emotionObject;
    }
}
