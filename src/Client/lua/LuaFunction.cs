using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// A Lua function held by its function handle (<see cref="Quill.luaS_tofunction"/>). Calls always go to the host's
/// main state, whatever thread the function came from; a function of an earlier state is never called.
/// </summary>
public class LuaFunction : LuaVar
{
    private static readonly LuaStack.UnRefAction s_remove = Quill.luaS_removefunction;

    public LuaFunction(LuaStack state, int r) : base(state, r)
    {
    }

    public LuaFunction(IntPtr l, int r) : base(l, r)
    {
    }

    protected override LuaStack.UnRefAction ReleaseAction => s_remove;

    public override void push(IntPtr l)
    {
        if (!BelongsTo(l) || !Quill.luaS_pushfunction(l, Ref))
            lua_pushnil(l);
    }

    /// <summary>
    /// Calls the function with the <paramref name="nArgs"/> values the caller pushed on the host's state; a script
    /// error is logged with its traceback by the Lua library. True when the call ran and succeeded. A released
    /// function or one of an earlier state is not called: its arguments are dropped and the result is false.
    /// <paramref name="errfunc"/> is not consulted.
    /// </summary>
    public bool pcall(int nArgs, int errfunc)
    {
        IntPtr l = LuaStack.state;
        if (l == IntPtr.Zero)
            return false;
        if (!IsCurrent)
        {
            int top = lua_gettop(l);
            lua_settop(l, Math.Max(0, top - Math.Max(0, nArgs)));
            return false;
        }
        return Quill.luaS_executefunctionbyhandler(l, Ref, nArgs) != 0;
    }

    public bool innerCall(int nArgs, int errfunc) => pcall(nArgs, errfunc);
}
