namespace Client;

public partial class InlineSpriteText
{
    /// <summary>Called after every mesh build of the text.</summary>
    public delegate void PopulateMeshCallBack();
}
