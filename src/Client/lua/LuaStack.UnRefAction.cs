namespace Client;

public partial class LuaStack
{
    /// <summary>Releases handle <paramref name="r"/> in state <paramref name="l"/> (run by the drain, main thread).</summary>
    public delegate void UnRefAction(IntPtr l, int r);
}
