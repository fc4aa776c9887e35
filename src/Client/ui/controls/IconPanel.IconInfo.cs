using Engine;

namespace Client;

public partial class IconPanel
{
    /// <summary>An icon of the panel: its object (a button with an image) and its own click callback.</summary>
    public class IconInfo
    {
        public GameObject? iconObj;
        public IconCallback? callback;
    }
}
