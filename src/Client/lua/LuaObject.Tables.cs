using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

public partial class LuaObject
{
    /// <summary>
    /// Declares the class table <paramref name="t"/> with base class name <paramref name="b"/> ("" for none), carrying
    /// the collection hook, and leaves it open on the stack for members (<c>tolua_open</c>, <c>tolua_usertype</c>,
    /// <c>tolua_cclass</c> and <c>tolua_beginmodule</c>, done in one pass).
    /// </summary>
    public static void openTypeTable(IntPtr l, string t, string b) => Quill.tolua_openclass(l, t, b, LuaGCFunction);

    /// <summary>Adds <paramref name="f"/> to the open table under the name of the method it calls.</summary>
    public static void addMember(IntPtr l, LuaCSFunction f) => Quill.tolua_function(l, f.Method.Name, f);

    /// <summary>Adds <paramref name="f"/> to the open table under <paramref name="name"/>.</summary>
    public static void addMember(IntPtr l, string name, LuaCSFunction f) => Quill.tolua_function(l, name, f);

    /// <summary>Adds each of <paramref name="members"/> to the open table under its name, in order.</summary>
    public static void addMembers(IntPtr l, LuaMember[] members) => Quill.tolua_functions(l, members);

    /// <summary>
    /// A generated member: <paramref name="f"/> under <paramref name="name"/>, whose exceptions the trampoline
    /// catches and logs with <see cref="XLog.LogError"/> (their message), the call giving no results.
    /// </summary>
    public static LuaMember member(string name, LuaCSFunction f) => new(name, f, s_logException);

    private static readonly Action<Exception> s_logException = e => XLog.LogError(e.Message);

    /// <summary>Adds a property's read and write functions, each under its own method name (either may be null).</summary>
    public static void addMember(IntPtr l, LuaCSFunction? getter, LuaCSFunction? setter)
    {
        if (getter != null)
            addMember(l, getter);
        if (setter != null)
            addMember(l, setter);
    }

    /// <summary>Sets field <paramref name="name"/> of the table at the top of the stack to the integer <paramref name="v"/>.</summary>
    public static void addMember(IntPtr l, int v, string name)
    {
        lua_pushstring(l, name);
        lua_pushinteger(l, v);
        lua_rawset(l, -3);
    }

    /// <summary>Closes the table that <see cref="openTypeTable"/> opened.</summary>
    public static void closeTable(IntPtr l) => Quill.tolua_endmodule(l);

    /// <summary>Pushes the registry entry named <paramref name="t"/>; true when it is a table.</summary>
    public static bool getTypeTable(IntPtr l, string t)
    {
        lua_pushstring(l, t);
        lua_rawget(l, LUA_REGISTRYINDEX);
        return lua_type(l, -1) == LUA_TTABLE;
    }

    /// <summary>Pops one value.</summary>
    public static void popTable(IntPtr l) => lua_settop(l, -2);

    /// <summary>Pushes the global table <paramref name="t"/>, making it (and the global) when absent.</summary>
    public static void getEnumTable(IntPtr l, string t)
    {
        lua_pushstring(l, t);
        lua_rawget(l, LUA_GLOBALSINDEX);
        if (lua_type(l, -1) == LUA_TTABLE)
            return;
        lua_settop(l, -2);
        newTypeTable(l, t);
    }

    /// <summary>Pushes a new table that is also stored as the global <paramref name="t"/>.</summary>
    public static void newTypeTable(IntPtr l, string t)
    {
        lua_newtable(l);
        lua_pushstring(l, t);
        lua_pushvalue(l, -2);
        lua_rawset(l, LUA_GLOBALSINDEX);
    }
}
