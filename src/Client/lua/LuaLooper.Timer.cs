namespace Client;

public partial class LuaLooper
{
    /// <summary>A time timer. Records are reused: an expired one takes the next schedule call with a new key.</summary>
    public sealed class Timer
    {
        public Action<float>? func;
        public float interval;
        public int repeat;
        public float delay;
        public bool paused;
        public bool first = true;
        public float elapsed;
        public bool useDelay;
        public bool useForever;
        public bool isExpire = true;
        public int key;
    }
}
