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
    /// Whether <paramref name="callback"/> is a callback made by an adapter here whose Lua state is gone (so calling
    /// it would only be refused). False for every other delegate, null included.
    /// </summary>
    public static bool IsRetired(Delegate? callback)
    {
        object? target = callback?.Target;
        if (target == null)
            return false;
        foreach (System.Reflection.FieldInfo field in s_bindingFields.GetOrAdd(target.GetType(), BindingFields))
        {
            if (field.GetValue(target) is Binding { IsStale: true })
                return true;
        }
        return false;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> s_bindingFields = new();

    /// <summary>The fields of an adapter's closure that hold its binding record.</summary>
    private static System.Reflection.FieldInfo[] BindingFields(Type closure)
        => closure.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.FieldType == typeof(Binding)).ToArray();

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
