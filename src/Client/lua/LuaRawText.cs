using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The bytes of a text argument exactly as Lua holds them (no round trip through a .NET string, which would
/// change bytes that are not UTF-8): a string's bytes, a number's text; any other value, nil included, is empty.
/// </summary>
public static unsafe class LuaRawText
{
    public static byte[] Bytes(IntPtr l, int p)
    {
        int type = lua_type(l, p);
        if (type != LUA_TSTRING && type != LUA_TNUMBER)
            return [];
        // A number is converted on a copy, so the argument itself stays a number.
        lua_pushvalue(l, p);
        byte* s = (byte*)lua_tolstring(l, -1, out nuint len);
        byte[] bytes = s == null ? [] : new ReadOnlySpan<byte>(s, (int)Math.Min(len, (nuint)int.MaxValue)).ToArray();
        lua_settop(l, -2);
        return bytes;
    }
}
