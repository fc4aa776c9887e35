using Engine;

namespace Client;

public partial class InlineSpriteText
{
    /// <summary>A link of the output string and its hit boxes (one per laid-out line, in the text's local space).</summary>
    public class HrefTagInfo
    {
        /// <summary>The character index of the link text's first character.</summary>
        public int index;

        public int length;
        public bool underLine;
        public string clickId = "";
        public List<Rect> boxes = new();
    }
}
