using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// The userdata that stands for a cached object: 8 bytes, a magic word then the 32-bit object-cache slot.
/// The magic and the size tell this library's userdata apart from any other (files, proxies).
/// After the collection hook has run the slot is overwritten with 0, so a userdata that a finalizer resurrects
/// can never name a slot that has been reused.
/// </summary>
internal static unsafe class QuillUserdata
{
    public const int Magic = 0x4C495551; // "QUIL"
    public const int Size = 8;

    /// <summary>Pushes a new userdata holding <paramref name="slot"/> (no metatable yet).</summary>
    public static void Push(IntPtr L, int slot)
    {
        int* p = (int*)lua_newuserdata(L, Size);
        p[0] = Magic;
        p[1] = slot;
    }

    /// <summary>The block of one of this library's userdata at <paramref name="idx"/>, or null.</summary>
    public static int* Block(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != Size)
            return null;
        int* p = (int*)lua_touserdata(L, idx);
        return p != null && p[0] == Magic ? p : null;
    }

    /// <summary>The slot held by the userdata at <paramref name="idx"/>, or 0.</summary>
    public static int Slot(IntPtr L, int idx)
    {
        int* p = Block(L, idx);
        return p == null ? 0 : p[1];
    }

    /// <summary>Forgets the slot of the userdata at <paramref name="idx"/>.</summary>
    public static void Clear(IntPtr L, int idx)
    {
        int* p = Block(L, idx);
        if (p != null)
            p[1] = 0;
    }
}
