namespace Client;

public partial class LuaLooper
{
    /// <summary>A frame timer; <see cref="elapsed"/> is the number of the frame at which it is next due.</summary>
    public sealed class FrameTimer
    {
        public Action<int>? func;
        public int interval;
        public int repeat;
        public int delay;
        public bool paused;
        public int elapsed;
        public bool useDelay;
        public bool useForever;
        public bool isExpire = true;
        public int key;
    }
}
