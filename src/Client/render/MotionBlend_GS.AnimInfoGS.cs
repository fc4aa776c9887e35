namespace Client;

public partial class MotionBlend_GS
{
    /// <summary>The stored playback values of one action state: its speed (set by SetActionSpeed) and its normalized
    /// time, which nothing writes and so stays 0.</summary>
    public class AnimInfoGS
    {
        public float animSpeed = 1f;
        public float normalizedTime;
    }
}
