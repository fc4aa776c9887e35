using Platform.Lua;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The script table "Array": every array a binding hands out reaches scripts as a cached userdata of this class.
/// Indices are 1-based for scripts. Values go out through the boxed write; a written value is read by the array's
/// element type (boolean, text, number, 32-bit integer, or a cached object of the element's class) and converted to
/// it. Failures (an index out of range, a value of the wrong kind, nil into an array of anything but plain objects)
/// are logged and leave the array as it was.
/// </summary>
public static class Lua_Array_Manual
{
    private const string Served = "System.Array";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, "Array", "");
        addMember(l, "ToTable", ToTable);
        addMember(l, "GetValue", GetValue);
        addMember(l, "SetValue", SetValue);
        addMember(l, "GetLength", GetLength);
        closeTable(l);
    }

    /// <summary>ToTable(a): a new table holding the elements at 1 .. length.</summary>
    public static int ToTable(IntPtr l) => LuaManualMember.Call<Array>(l, "ToTable", Served, 1, 1, LuaManualMember.Report.XLog, (l, a) =>
    {
        lua_createtable(l, a.Length, 0);
        for (int i = 0; i < a.Length; i++)
        {
            pushValue(l, a.GetValue(i));
            lua_rawseti(l, -2, i + 1);
        }
        return 1;
    });

    /// <summary>GetValue(a, i): element i (1-based).</summary>
    public static int GetValue(IntPtr l) => LuaManualMember.Call<Array>(l, "GetValue", Served, 2, 2, LuaManualMember.Report.XLog, (l, a) =>
    {
        checkType(l, 2, out int index);
        pushValue(l, a.GetValue(index - 1));
        return 1;
    });

    /// <summary>SetValue(a, i, v): stores v, read and converted for the element type, at element i (1-based).</summary>
    public static int SetValue(IntPtr l) => LuaManualMember.Call<Array>(l, "SetValue", Served, 3, 3, LuaManualMember.Report.XLog, (l, a) =>
    {
        checkType(l, 2, out int index);
        Type element = a.GetType().GetElementType() ?? typeof(object);
        a.SetValue(Convert(ReadValue(l, element), element), index - 1);
        return 1;
    });

    /// <summary>GetLength(a): the number of elements.</summary>
    public static int GetLength(IntPtr l) => LuaManualMember.Call<Array>(l, "GetLength", Served, 1, 1, LuaManualMember.Report.XLog, (l, a) =>
    {
        pushValue(l, a.Length);
        return 1;
    });

    /// <summary>Slot 3 read for <paramref name="element"/>; null when it is not a value of that kind.</summary>
    private static object? ReadValue(IntPtr l, Type element)
    {
        if (element == typeof(bool))
            return Quill.luaS_toboolean(l, 3, out bool b) ? b : null;
        if (element == typeof(string))
            return Quill.luaS_tostring(l, 3);
        if (element == typeof(float) || element == typeof(double))
            return Quill.luaS_tonumber(l, 3, out double d) ? d : null;
        if (element == typeof(int))
            return Quill.luaS_toint32(l, 3);
        // A plain object array takes a cached object of any class.
        string className = element == typeof(object) ? "" : ObjectCache.getAQName(element);
        int slot = Quill.luaS_toobject(l, 3, className);
        return slot == 0 ? null : ObjectCache.instance?.get(slot);
    }

    private static object? Convert(object? value, Type element)
    {
        if (element == typeof(object) || (value != null && element.IsInstanceOfType(value)))
            return value;
        if (value == null)
            throw new NullReferenceException("Object reference not set to an instance of an object.");
        return System.Convert.ChangeType(value, element, System.Globalization.CultureInfo.InvariantCulture);
    }
}
