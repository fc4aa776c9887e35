using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>The boxed reads and writes, for values whose type is known only at run time.</summary>
public partial class LuaObject
{
    /// <summary>
    /// Pushes a value by its run-time type: nil for null; the pusher of its exact type; an enumeration as its integer;
    /// an array as a cached "Array" userdata; anything else (boxed vectors too) as a cached userdata of its class.
    /// </summary>
    public static void pushVar(IntPtr l, object? o)
    {
        if (o is null)
        {
            lua_pushnil(l);
            return;
        }
        if (LuaPushVar.TryPush(l, o))
            return;
        if (o is Enum)
        {
            lua_pushinteger(l, (nint)Convert.ToInt64(o));
            return;
        }
        ObjectCache? cache = ObjectCache.instance;
        if (cache is null)
        {
            lua_pushnil(l);
            return;
        }
        if (o is Array array)
            cache.push(l, array);
        else
            cache.push(l, o);
    }

    /// <summary>
    /// Reads a value by its Lua type: a boolean, a number as a single-precision float, a string, a tagged table as its
    /// vector, rotation or rectangle, a function as a new <see cref="LuaFunction"/>, a cached userdata as its object;
    /// null for anything else.
    /// </summary>
    public static object? checkVar(IntPtr l, int p)
    {
        switch (lua_type(l, p))
        {
            case LUA_TBOOLEAN:
                return lua_toboolean(l, p) != 0;
            case LUA_TNUMBER:
                return (float)lua_tonumber(l, p);
            case LUA_TSTRING:
                return Quill.luaS_tolstring32(l, p, out _);
            case LUA_TTABLE:
                return CheckTable(l, p);
            case LUA_TFUNCTION:
                int handle = Quill.luaS_tofunction(l, p);
                return handle == 0 ? null : new LuaFunction(l, handle);
            case LUA_TUSERDATA:
                return ObjectCache.instance?.getUserType<object>(l, p);
            default:
                return null;
        }
    }

    private static object? CheckTable(IntPtr l, int p)
    {
        if (luaTypeCheck(l, p, "Vector2"))
        {
            checkType(l, p, out Vector2 v2);
            return v2;
        }
        if (luaTypeCheck(l, p, "Vector3"))
        {
            checkType(l, p, out Vector3 v3);
            return v3;
        }
        if (luaTypeCheck(l, p, "Vector4"))
        {
            checkType(l, p, out Vector4 v4);
            return v4;
        }
        if (luaTypeCheck(l, p, "Quaternion"))
        {
            checkType(l, p, out Quaternion q);
            return q;
        }
        if (luaTypeCheck(l, p, "Rect"))
        {
            if (!Quill.lua_tovector4(l, p, out float x, out float y, out float w, out float h))
                return 0;
            return new Rect(x, y, w, h);
        }
        Engine.Debug.LogError("LuaTable no support~~~~~~~~~~~~");
        return null;
    }

    /// <summary>Whether the table at <paramref name="p"/> carries the library's tag <paramref name="t"/>.</summary>
    public static bool luaTypeCheck(IntPtr l, int p, string t) => Quill.luaS_checkluatype(l, p, t) != 0;
}
