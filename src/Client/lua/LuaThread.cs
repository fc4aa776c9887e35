namespace Client;

/// <summary>A Lua thread (coroutine) held by reference.</summary>
public class LuaThread : LuaVar
{
    public LuaThread(LuaStack state, int r) : base(state, r)
    {
    }

    public LuaThread(IntPtr l, int r) : base(l, r)
    {
    }
}
