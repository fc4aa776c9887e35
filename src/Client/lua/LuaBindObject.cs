using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The second boxed set, used by the HTTP result callback. It differs from <see cref="LuaObject"/>'s: numbers read
/// as doubles, tagged tables read tolerantly (a failed read gives the integer 0, never an error), and the write
/// takes only numbers, texts and booleans. For any other type the write logs and pushes nil, so a caller that
/// builds a table with it always finds one value pushed.
/// </summary>
public static class LuaBindObject
{
    public static void pushVar(IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                throw new NullReferenceException("LuaBindObject.pushVar of null");
            case float f:
                lua_pushnumber(L, f);
                break;
            case double d:
                lua_pushnumber(L, d);
                break;
            case int i:
                lua_pushinteger(L, i);
                break;
            case uint u:
                lua_pushnumber(L, u);
                break;
            case short s:
                lua_pushinteger(L, s);
                break;
            case ushort us:
                lua_pushinteger(L, us);
                break;
            case sbyte sb:
                lua_pushinteger(L, sb);
                break;
            case byte b:
                lua_pushinteger(L, b);
                break;
            case long n:
                lua_pushnumber(L, n);
                break;
            case ulong un:
                lua_pushnumber(L, un);
                break;
            case string text:
                lua_pushstring(L, text);
                break;
            case bool flag:
                lua_pushboolean(L, flag);
                break;
            default:
                // Pushing nothing would leave the caller one value short; nil keeps its table writes paired.
                Engine.Debug.LogError("LuaBindObject.pushVar no support " + value.GetType() + "!!!!!!");
                lua_pushnil(L);
                break;
        }
    }

    public static object? checkVar(IntPtr l, int p)
    {
        switch (lua_type(l, p))
        {
            case LUA_TBOOLEAN:
                return lua_toboolean(l, p) > 0;
            case LUA_TNUMBER:
                return lua_tonumber(l, p);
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
            return Quill.luaS_tovec2(l, p, out float x, out float y) ? new Vector2(x, y) : 0;
        if (luaTypeCheck(l, p, "Vector3"))
            return Quill.luaS_tovec3(l, p, out float x, out float y, out float z) ? new Vector3(x, y, z) : 0;
        if (luaTypeCheck(l, p, "Vector4"))
            return Quill.luaS_tovec4(l, p, out float x, out float y, out float z, out float w) ? new Vector4(x, y, z, w) : 0;
        if (luaTypeCheck(l, p, "Quaternion"))
            return Quill.luaS_tovec4(l, p, out float x, out float y, out float z, out float w) ? new Quaternion(x, y, z, w) : 0;
        if (luaTypeCheck(l, p, "Rect"))
            return Quill.luaS_tovec4(l, p, out float x, out float y, out float w, out float h) ? new Rect(x, y, w, h) : 0;
        Engine.Debug.LogError("LuaTable no support~~~~~~~~~~~~");
        return null;
    }

    public static bool luaTypeCheck(IntPtr l, int p, string t) => Quill.luaS_checkluatype(l, p, t) != 0;

    /// <summary>A value of reference type <typeparamref name="T"/> through this set's boxed read; nil gives null.</summary>
    public static bool checkType<T>(IntPtr l, int p, out T? v) where T : class
    {
        object? o = checkVar(l, p);
        if (o is null)
        {
            v = null;
            return true;
        }
        if (o is T t)
        {
            v = t;
            return true;
        }
        throw new LuaException("arg " + p + " is not type of " + ObjectCache.getAQName(typeof(T)));
    }

    public static bool checkParams<T>(IntPtr l, int p, out T?[] pars) where T : class
    {
        int top = lua_gettop(l);
        if (p > top)
        {
            pars = [];
            return true;
        }
        pars = new T?[top - p + 1];
        for (int i = p; i <= top; i++)
            checkType(l, i, out pars[i - p]);
        return true;
    }

    /// <summary>
    /// The values above <paramref name="from"/>: none gives null; one gives that value (popped); several give an
    /// array in stack order, and the stack is cut back to <paramref name="from"/>.
    /// </summary>
    public static object? topObjects(IntPtr L, int from)
    {
        int top = lua_gettop(L);
        int count = top - from;
        if (count <= 0)
            return null;
        if (count == 1)
        {
            object? one = checkVar(L, top);
            lua_settop(L, -2);
            return one;
        }
        var values = new object?[count];
        for (int i = 0; i < count; i++)
            values[i] = checkVar(L, from + 1 + i);
        lua_settop(L, from);
        return values;
    }
}
