using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Lua;

/// <summary>
/// Text across the border: NUL-terminated UTF-8 both ways. Managed text is cut at its first NUL on the way in;
/// Lua text ends at its first NUL on the way out.
/// </summary>
internal static class LuaText
{
    /// <summary>UTF-8 bytes of the text up to its first NUL, without a terminator; null gives no bytes.</summary>
    public static byte[] ToUtf8(string? s)
    {
        if (string.IsNullOrEmpty(s))
            return [];
        int nul = s.IndexOf('\0');
        return Encoding.UTF8.GetBytes(nul < 0 ? s : s[..nul]);
    }

    /// <summary>
    /// The text of a string, or of a number (converted on a copy so the slot keeps its type); null for any other value.
    /// </summary>
    public static string? Read(IntPtr L, int idx)
    {
        int type = LuaNative.lua_type(L, idx);
        if (type == LuaNative.LUA_TSTRING)
            return FromPointer(LuaNative.lua_tolstring(L, idx, out _));
        if (type != LuaNative.LUA_TNUMBER)
            return null;
        LuaNative.lua_pushvalue(L, idx);
        string text = FromPointer(LuaNative.lua_tolstring(L, -1, out _));
        LuaNative.lua_settop(L, -2);
        return text;
    }

    /// <summary>NUL-terminated UTF-8 at <paramref name="p"/>; a null pointer is "".</summary>
    public static string FromPointer(IntPtr p) => p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p) ?? "";
}
