namespace Client;

/// <summary>The form of a Lua function that a callback adapter holds.</summary>
public class LuaDelegate : LuaFunction
{
    public LuaDelegate(LuaStack state, int r) : base(state, r)
    {
    }

    public LuaDelegate(IntPtr l, int r) : base(l, r)
    {
    }
}
