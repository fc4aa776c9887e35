using Engine;

namespace Client;

public partial class InlineSpriteText
{
    /// <summary>A release on a link: the link's id and the pointer's screen position.</summary>
    public delegate void HrefCallBack(string clickid, Vector2 pos);
}
