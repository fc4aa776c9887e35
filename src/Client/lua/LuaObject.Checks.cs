using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The typed reads. Each reads the value at stack index <paramref name="p"/>, writes it to its output and returns
/// true; a value it cannot take raises a <see cref="LuaException"/> with a fixed message, except the boolean and
/// string reads, which never raise. Nothing here calls a Lua entry that can raise a Lua error: numbers are tested
/// in managed code and then read with <c>lua_tonumber</c>.
/// </summary>
public partial class LuaObject
{
    /// <summary>The run-time class of type objects, to recognise a userdata that holds a type.</summary>
    public static readonly Type MonoType = typeof(Type).GetType();

    // ---- receiver ----

    /// <summary>The object of the cached userdata at slot 1; raises "expect self, but get null" when there is none.</summary>
    public static object checkSelf(IntPtr l)
    {
        object? o = ObjectCache.instance?.get(l, 1);
        if (o == null)
            throw new LuaException("expect self, but get null");
        return o;
    }

    /// <summary>The object of the cached userdata at <paramref name="p"/>, or null.</summary>
    public static object? checkObj(IntPtr l, int p) => ObjectCache.instance?.get(l, p);

    // ---- numbers ----

    /// <summary>A number (or numeric text, as the library's integer check takes it) truncated toward zero to 64 bits.</summary>
    private static long CheckInteger(IntPtr l, int p)
    {
        double d = CheckNumber(l, p);
        if (double.IsNaN(d))
            return 0;
        if (d >= long.MaxValue)
            return long.MaxValue;
        if (d <= long.MinValue)
            return long.MinValue;
        return (long)d;
    }

    /// <summary>A number or numeric text; the value is read first and only a 0 is asked whether it was a number.</summary>
    private static double CheckNumber(IntPtr l, int p)
    {
        if (LuaStateLayout.TryNumber(l, p, out double d))
            return d;
        d = lua_tonumber(l, p);
        if (d == 0 && lua_isnumber(l, p) == 0)
            throw TypeError(l, p, LUA_TNUMBER);
        return d;
    }

    /// <summary>"arg {0} expect {1}, got {2}" for the value at <paramref name="p"/>.</summary>
    public static LuaException TypeError(IntPtr l, int p, int expected) =>
        new("arg " + p + " expect " + lua_typename(l, expected) + ", got " + lua_typename(l, lua_type(l, p)));

    public static bool checkType(IntPtr l, int p, out int v)
    {
        v = (int)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out uint v)
    {
        v = (uint)(int)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out short v)
    {
        v = (short)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out ushort v)
    {
        v = (ushort)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out sbyte v)
    {
        v = (sbyte)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out byte v)
    {
        v = (byte)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out char v)
    {
        v = (char)CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out long v)
    {
        v = CheckInteger(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out ulong v)
    {
        double d = CheckNumber(l, p);
        if (double.IsNaN(d))
            v = 0;
        else if (d >= ulong.MaxValue)
            v = ulong.MaxValue;
        else if (d < 0)
            v = (ulong)(d <= long.MinValue ? long.MinValue : (long)d);
        else
            v = (ulong)d;
        return true;
    }

    public static bool checkType(IntPtr l, int p, out float v)
    {
        v = (float)CheckNumber(l, p);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out double v)
    {
        v = CheckNumber(l, p);
        return true;
    }

    /// <summary>An enumeration value from its number (read as the integer read does).</summary>
    public static bool checkEnum<T>(IntPtr l, int p, out T v) where T : struct, Enum
    {
        long n = CheckInteger(l, p);
        v = FromInteger<T>(n);
        return true;
    }

    /// <summary>The enumeration value with number <paramref name="n"/>, without boxing.</summary>
    public static T FromInteger<T>(long n) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                byte b = (byte)n;
                return Unsafe.As<byte, T>(ref b);
            case 2:
                short s = (short)n;
                return Unsafe.As<short, T>(ref s);
            case 4:
                int i = (int)n;
                return Unsafe.As<int, T>(ref i);
            default:
                return Unsafe.As<long, T>(ref n);
        }
    }

    // ---- booleans, texts, pointers ----

    /// <summary>A boolean; for any other value false, with <paramref name="v"/> false. Never raises.</summary>
    public static bool checkType(IntPtr l, int p, out bool v)
    {
        if (lua_type(l, p) != LUA_TBOOLEAN)
        {
            v = false;
            return false;
        }
        v = lua_toboolean(l, p) != 0;
        return true;
    }

    /// <summary>
    /// A string, or a number as its text (converted on a copy, so the slot stays a number); for any other value
    /// false, with <paramref name="v"/> "". Never raises.
    /// </summary>
    public static bool checkType(IntPtr l, int p, out string v)
    {
        int type = lua_type(l, p);
        if (type != LUA_TSTRING && type != LUA_TNUMBER)
        {
            v = "";
            return false;
        }
        v = Quill.luaS_tolstring32(l, p, out _);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out IntPtr v)
    {
        v = lua_touserdata(l, p);
        return true;
    }

    // ---- vectors, rotations, colours ----

    public static bool checkType(IntPtr l, int p, out Vector2 v)
    {
        if (!Quill.lua_tovector2(l, p, out float x, out float y))
            throw new LuaException("Invalid vector2 argument at " + p);
        v = new Vector2(x, y);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out Vector3 v)
    {
        if (!Quill.lua_tovector3(l, p, out float x, out float y, out float z))
            throw new LuaException("Invalid vector3 argument at " + p);
        v = new Vector3(x, y, z);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out Vector4 v)
    {
        if (!Quill.lua_tovector4(l, p, out float x, out float y, out float z, out float w))
            throw new LuaException("Invalid vector4 argument at " + p);
        v = new Vector4(x, y, z, w);
        return true;
    }

    public static bool checkType(IntPtr l, int p, out Quaternion v)
    {
        if (!Quill.lua_tovector4(l, p, out float x, out float y, out float z, out float w))
            throw new LuaException("Invalid quaternion argument at " + p);
        v = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>
    /// A colour: a cached 32-bit colour, converted; otherwise red, green and blue through the three-component read,
    /// with alpha always 1.
    /// </summary>
    public static bool checkType(IntPtr l, int p, out Color v)
    {
        if (lua_type(l, p) == LUA_TUSERDATA && checkObj(l, p) is Color32 c32)
        {
            v = c32;
            return true;
        }
        if (!Quill.lua_tovector3(l, p, out float r, out float g, out float b))
            throw new LuaException("Invalid color argument at " + p);
        v = new Color(r, g, b, 1f);
        return true;
    }

    /// <summary>The four-component colour read (red, green, blue, alpha).</summary>
    public static bool checkColor(IntPtr l, int p, out Color v)
    {
        if (!Quill.lua_tovector4(l, p, out float r, out float g, out float b, out float a))
            throw new LuaException("Invalid color argument at " + p);
        v = new Color(r, g, b, a);
        return true;
    }

    /// <summary>A rectangle: a script-side "Rect" (x, y, width, height) or a cached boxed rectangle.</summary>
    public static bool checkType(IntPtr l, int p, out Rect v)
    {
        if (lua_type(l, p) == LUA_TTABLE)
        {
            if (!Quill.lua_tovector4(l, p, out float x, out float y, out float w, out float h))
                throw new LuaException("Invalid rect argument at " + p);
            v = new Rect(x, y, w, h);
            return true;
        }
        return checkValueType(l, p, out v);
    }

    // ---- callbacks, types, objects ----

    /// <summary>
    /// A type: a name through <see cref="TypeHelper.StringToType"/> (the plain object type for an unknown name), or a
    /// cached type object.
    /// </summary>
    public static bool checkType(IntPtr l, int p, out Type v)
    {
        switch (lua_type(l, p))
        {
            case LUA_TSTRING:
                string? name = Quill.luaS_tostring(l, p);
                if (name == null)
                    throw new LuaException("expect string or type table");
                v = TypeHelper.StringToType(name);
                return true;
            case LUA_TUSERDATA:
                object? o = checkObj(l, p);
                if (o != null && o.GetType() == MonoType)
                {
                    v = (Type)o;
                    return true;
                }
                throw new LuaException(p + " expect Type, got " + (o == null ? "null" : ObjectCache.getAQName(o)));
            case LUA_TTABLE:
                Engine.Debug.Log("暂不支持！");
                throw new LuaException("expect string or type table");
            default:
                throw new LuaException("expect string or type table");
        }
    }

    /// <summary>A value of reference type <typeparamref name="T"/> through the boxed read; nil gives null.</summary>
    public static bool checkType<T>(IntPtr l, int p, out T? v) where T : class
    {
        // Cached objects are the usual case: read them without the boxed read's other tests.
        if (lua_type(l, p) == LUA_TUSERDATA)
        {
            object? cached = checkObj(l, p);
            if (cached is null || cached is T)
            {
                v = (T?)cached;
                return true;
            }
            throw NotTypeOf(p, typeof(T));
        }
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
        throw NotTypeOf(p, typeof(T));
    }

    private static LuaException NotTypeOf(int p, Type t) => new("arg " + p + " is not type of " + ObjectCache.getAQName(t));

    /// <summary>A plain value record held boxed in a cached userdata, copied out.</summary>
    public static bool checkValueType<T>(IntPtr l, int p, out T v) where T : struct
    {
        object? o = checkObj(l, p);
        if (o is null)
            throw new NullReferenceException("arg " + p + " holds no " + typeof(T).Name);
        v = (T)o;
        return true;
    }

    /// <summary>
    /// An array: from a table (element i from index i, each through the boxed read and converted to the element
    /// type, integers to the nearest with halves to even), or the array of a cached userdata of that type.
    /// </summary>
    public static bool checkArray<T>(IntPtr l, int p, out T[]? ta)
    {
        if (lua_type(l, p) == LUA_TTABLE)
        {
            int n = (int)Math.Min(lua_objlen(l, p), (nuint)int.MaxValue);
            int table = lua_absindex(l, p);
            ta = new T[n];
            for (int i = 0; i < n; i++)
            {
                lua_rawgeti(l, table, i + 1);
                try
                {
                    object? o = checkVar(l, -1);
                    if (o is null)
                        throw new NullReferenceException("arg " + p + ": element " + (i + 1) + " is nil");
                    ta[i] = o is T t ? t : (T)Convert.ChangeType(o, typeof(T), CultureInfo.InvariantCulture);
                }
                finally
                {
                    lua_settop(l, -2);
                }
            }
            return true;
        }
        if (checkObj(l, p) is T[] array)
        {
            ta = array;
            return true;
        }
        ta = null;
        return false;
    }

    /// <summary>Every value from <paramref name="p"/> to the top, each through <see cref="checkType{T}"/>; empty above the top.</summary>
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

    /// <summary>Every value from <paramref name="p"/> to the top as a two-component vector.</summary>
    public static bool checkParams(IntPtr l, int p, out Vector2[] pars)
    {
        int top = lua_gettop(l);
        if (p > top)
        {
            pars = [];
            return true;
        }
        pars = new Vector2[top - p + 1];
        for (int i = p; i <= top; i++)
            checkType(l, i, out pars[i - p]);
        return true;
    }
}
