using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The base of the class bindings. Here: the collection hook that every class table carries, the push of engine
/// objects, and the reading of a callback argument.
/// </summary>
public partial class LuaObject
{
    /// <summary>The collection hook as a Lua-callable function (one delegate for the life of the process).</summary>
    public static readonly LuaCSFunction LuaGCFunction = luaGC;

    /// <summary>
    /// The collection hook: frees the slot of the userdata in slot 1 in the cache of its own state. A pure list
    /// operation: it never allocates in Lua, throws or raises. Slot numbers below 1 are ignored.
    /// </summary>
    public static int luaGC(IntPtr l)
    {
        int index = Quill.luaS_rawnetobj(l, 1);
        if (index < 1)
            return 0;
        ObjectCache.instance?.Collect(Quill.luaS_stateid(l), index);
        return 0;
    }

    /// <summary>Pushes an engine object through the current cache; nil when the engine says it is null or destroyed.</summary>
    public static void pushValue(IntPtr l, Engine.Object? o)
    {
        ObjectCache? cache = ObjectCache.instance;
        if (o == null || cache == null)
        {
            lua_pushnil(l);
            return;
        }
        cache.push(l, o);
    }

    /// <summary>A callback argument: a <see cref="LuaDelegate"/> for a function at <paramref name="p"/>, else null and false.</summary>
    public static bool checkType(IntPtr l, int p, out LuaDelegate? f)
    {
        int handle = Quill.luaS_tofunction(l, p);
        if (handle == 0)
        {
            f = null;
            return false;
        }
        f = new LuaDelegate(l, handle);
        return true;
    }
}
