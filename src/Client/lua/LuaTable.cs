namespace Client;

/// <summary>A Lua table held by reference.</summary>
public class LuaTable : LuaVar
{
    public LuaTable(LuaStack state, int r) : base(state, r)
    {
    }

    public LuaTable(IntPtr l, int r) : base(l, r)
    {
    }
}
