using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The callback adapters: each <c>checkDelegate</c> overload (written by the binding generator, one per callback
/// type the framework stores) turns the Lua function at a stack slot into a new callback of its declared type.
/// Stateless; every call makes a new binding record and a new callback, so two adapters of the same function never
/// compare equal.
/// </summary>
public partial class LuaDelegation : LuaObject
{
    /// <summary>
    /// Builds the script's result table of an HTTP answer on <paramref name="L"/>: "status" first, then every entry
    /// of the map in its order, each value through <see cref="LuaBindObject.pushVar"/> (an unsupported value becomes
    /// nil, so the other entries stay intact); then the map is emptied. When a push throws, the stack is cut back to
    /// <paramref name="top"/>, the map is kept and the exception goes on to the caller.
    /// </summary>
    public static void PushHttpResult(IntPtr L, int code, IDictionary<string, object>? map, int top)
    {
        lua_newtable(L);
        lua_pushstring(L, "status");
        lua_pushinteger(L, code);
        lua_rawset(L, -3);
        if (map == null)
            return;
        try
        {
            foreach (KeyValuePair<string, object> entry in map)
            {
                lua_pushstring(L, entry.Key);
                LuaBindObject.pushVar(L, entry.Value);
                lua_rawset(L, -3);
            }
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        map.Clear();
    }
}
