namespace Client;

public partial class InlineSpriteText
{
    /// <summary>An underlined run of the output string that is no link.</summary>
    public class UnderLineTagInfo
    {
        /// <summary>The character index of the run's first character.</summary>
        public int index;

        public int length;
    }
}
