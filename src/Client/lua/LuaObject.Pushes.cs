using System.Runtime.CompilerServices;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>The typed writes: one native push per value, chosen by the static type of the value.</summary>
public partial class LuaObject
{
    public static void pushValue(IntPtr l, int v) => lua_pushinteger(l, v);

    public static void pushValue(IntPtr l, short v) => lua_pushinteger(l, v);

    public static void pushValue(IntPtr l, ushort v) => lua_pushinteger(l, v);

    public static void pushValue(IntPtr l, sbyte v) => lua_pushinteger(l, v);

    public static void pushValue(IntPtr l, byte v) => lua_pushinteger(l, v);

    public static void pushValue(IntPtr l, char v) => lua_pushinteger(l, v);

    public static void pushValue(IntPtr l, uint v) => lua_pushnumber(l, v);

    public static void pushValue(IntPtr l, long v) => lua_pushnumber(l, v);

    public static void pushValue(IntPtr l, ulong v) => lua_pushnumber(l, v);

    public static void pushValue(IntPtr l, float v) => lua_pushnumber(l, v);

    public static void pushValue(IntPtr l, double v) => lua_pushnumber(l, v);

    public static void pushValue(IntPtr l, bool v) => lua_pushboolean(l, v);

    public static void pushValue(IntPtr l, string? v) => lua_pushstring(l, v);

    public static void pushValue(IntPtr l, IntPtr v) => lua_pushlightuserdata(l, v);

    public static void pushValue(IntPtr l, Vector2 v) => Quill.lua_pushvector2(l, v.x, v.y);

    public static void pushValue(IntPtr l, Vector3 v) => Quill.lua_pushvector3(l, v.x, v.y, v.z);

    public static void pushValue(IntPtr l, Vector4 v) => Quill.lua_pushvector4(l, v.x, v.y, v.z, v.w);

    public static void pushValue(IntPtr l, Quaternion v) => Quill.lua_pushvector4(l, v.x, v.y, v.z, v.w);

    public static void pushValue(IntPtr l, Color v) => Quill.lua_pushvector4(l, v.r, v.g, v.b, v.a);

    /// <summary>An enumeration value as its integer, without boxing.</summary>
    public static void pushEnum<T>(IntPtr l, T v) where T : struct, Enum => lua_pushinteger(l, (nint)ToInteger(v));

    /// <summary>The number of an enumeration value, without boxing.</summary>
    public static long ToInteger<T>(T v) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref v),
        2 => Unsafe.As<T, short>(ref v),
        4 => Unsafe.As<T, int>(ref v),
        _ => Unsafe.As<T, long>(ref v),
    };

    public static void pushEnum(IntPtr l, int v) => lua_pushinteger(l, v);

    /// <summary>An array as a cached userdata of the class "Array"; nil for null.</summary>
    public static void pushValue(IntPtr l, Array? a)
    {
        ObjectCache? cache = ObjectCache.instance;
        if (a is null || cache is null)
        {
            lua_pushnil(l);
            return;
        }
        cache.push(l, a);
    }

    /// <summary>Any object through the boxed write; nil for null.</summary>
    public static void pushValue(IntPtr l, object? o)
    {
        if (o is null)
        {
            lua_pushnil(l);
            return;
        }
        pushVar(l, o);
    }

    /// <summary>A value record, boxed into a cached userdata.</summary>
    public static void pushValueType<T>(IntPtr l, T v) where T : struct => pushVar(l, v);

    /// <summary>An object as a cached userdata under the class name <paramref name="name"/>; nil for null.</summary>
    public static void pushValue(IntPtr l, object? o, string name)
    {
        ObjectCache? cache = ObjectCache.instance;
        if (o is null || cache is null)
        {
            lua_pushnil(l);
            return;
        }
        cache.push(l, o, name);
    }
}
