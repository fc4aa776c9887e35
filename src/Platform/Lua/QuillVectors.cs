using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Script-side vectors. A vector is a plain Lua table with number fields and a kind metatable:
/// "Vector2" {x, y}, "Vector3" {x, y, z}, "Vector4" {x, y, z, w}, "Quaternion" {x, y, z, w},
/// "Rect" {x, y, width, height}. The kind is the metatable's raw field "__vtype"; any metatable with that field
/// counts, so scripts may define their own vector classes. The library's kind tables (with New, arithmetic for the
/// three vectors, equality and tostring) live in the runtime and become globals through <c>luaS_openextlibs</c>.
/// Reads use raw access only.
/// </summary>
internal static class QuillVectors
{
    public const string KindField = "__vtype";

    private static readonly string[] s_xyzw = ["x", "y", "z", "w"];
    private static readonly string[] s_rect = ["x", "y", "width", "height"];

    public static void Push(IntPtr L, string kind, ReadOnlySpan<float> values)
    {
        lua_checkstack(L, 5);
        lua_createtable(L, 0, values.Length);
        for (int i = 0; i < values.Length; i++)
        {
            lua_pushstring(L, s_xyzw[i]);
            lua_pushnumber(L, values[i]);
            lua_rawset(L, -3);
        }
        QuillRuntime.PushField(L, kind);
        if (lua_type(L, -1) == LUA_TTABLE)
            lua_setmetatable(L, -2);
        else
            lua_settop(L, -2);
    }

    /// <summary>
    /// Reads <paramref name="values"/>.Length components. Strict: every component must be a number, otherwise false.
    /// Tolerant: a missing or non-number component reads 0; false only for a value that is not a table.
    /// Four components of a table of kind "Rect" are x, y, width, height.
    /// </summary>
    public static bool Read(IntPtr L, int idx, Span<float> values, bool strict)
    {
        values.Clear();
        if (lua_type(L, idx) != LUA_TTABLE)
            return false;
        idx = lua_absindex(L, idx);
        string[] names = values.Length == 4 && IsKind(L, idx, "Rect") ? s_rect : s_xyzw;
        lua_checkstack(L, 2);
        for (int i = 0; i < values.Length; i++)
        {
            lua_pushstring(L, names[i]);
            lua_rawget(L, idx);
            bool number = lua_type(L, -1) == LUA_TNUMBER;
            if (number)
                values[i] = (float)lua_tonumber(L, -1);
            lua_settop(L, -2);
            if (!number && strict)
            {
                values.Clear();
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the value is a table whose metatable names the kind (any kind when none is given).</summary>
    public static bool IsKind(IntPtr L, int idx, string? kind)
    {
        if (lua_type(L, idx) != LUA_TTABLE)
            return false;
        int top = lua_gettop(L);
        lua_checkstack(L, 3);
        if (lua_getmetatable(L, idx) == 0)
            return false;
        lua_pushstring(L, KindField);
        lua_rawget(L, -2);
        bool match;
        if (string.IsNullOrEmpty(kind))
        {
            match = lua_type(L, -1) == LUA_TSTRING;
        }
        else
        {
            lua_pushstring(L, kind);
            match = lua_rawequal(L, -1, -2) != 0;
        }
        lua_settop(L, top);
        return match;
    }
}
