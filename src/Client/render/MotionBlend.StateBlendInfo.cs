namespace Client;

public partial class MotionBlend
{
    /// <summary>One entry of a blend table as written in its JSON text.</summary>
    public class StateBlendInfo
    {
        public int state;
        public string action = "";
        public float blendValue;
    }
}
