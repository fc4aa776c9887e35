using Engine;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The record behind a listener that a script member installs on an engine event: the Lua function (none when the
/// script passed something else, and then the listener does nothing). When the event fires it pushes the event's
/// value on the current state, calls the function and drops what the call left. The stack is put back to the
/// height it had before the push rather than emptied, so an event raised from inside a script call (a script that
/// presses a button, say) leaves that call's own values alone.
/// </summary>
public sealed class LuaUIListener
{
    private readonly LuaDelegate? _function;

    public LuaUIListener(LuaDelegate? function) => _function = function;

    /// <summary>Whether the listener holds a function to call.</summary>
    public bool HasFunction => _function != null;

    public void Call() => Invoke(null);

    public void Call(bool value) => Invoke(l => lua_pushboolean(l, value));

    public void Call(string value) => Invoke(l => lua_pushstring(l, value));

    public void Call(float value) => Invoke(l => lua_pushnumber(l, value));

    public void Call(Vector2 value) => Invoke(l => LuaObject.pushValue(l, value));

    private void Invoke(Action<IntPtr>? pushArgument)
    {
        IntPtr l = LuaStack.state;
        if (_function == null || l == IntPtr.Zero)
            return;
        int top = lua_gettop(l);
        pushArgument?.Invoke(l);
        _function.pcall(pushArgument == null ? 0 : 1, 0);
        lua_settop(l, top);
    }
}
