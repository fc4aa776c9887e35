namespace Client;

public partial class MotionBlend
{
    /// <summary>One action state of a blend table: the clip it plays and its default cross-fade length in
    /// seconds.</summary>
    public class BlendInfo
    {
        public string action;
        public float value;

        public BlendInfo(string action, float value)
        {
            this.action = action ?? "";
            this.value = value;
        }
    }
}
