using Engine;

namespace Client;

public partial class InlineSpriteText
{
    /// <summary>An inline image of the output string.</summary>
    public class ImageTagInfo
    {
        public Sprite? imageSprite;

        /// <summary>The character index of the placeholder's "&lt;" in the output string.</summary>
        public int startMeshIndex;

        /// <summary>The sprite's texture-rectangle size; (0, 0) without a sprite.</summary>
        public Vector2 spriteSize;

        public string name = "";
        public GameObject? imageObject;
    }
}
