namespace Client;

public partial class MotionBlend
{
    /// <summary>The root of a blend table's JSON text: its entries in "list".</summary>
    public class StateBlendInfos
    {
        public List<StateBlendInfo> list = new();
    }
}
