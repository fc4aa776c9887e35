using System.Runtime.InteropServices;
using Platform.Lua;

namespace Client;

/// <summary>
/// The framework's entries of the native Lua library <see cref="LUADLL"/> beyond its plain C interface
/// (<see cref="LuaNative"/>): loading a chunk piece by piece from a managed reader.
/// </summary>
public static class LuaDLL
{
    public const string LUADLL = LuaNative.LibraryName;

    /// <summary>
    /// Loads the chunk that <paramref name="reader"/> hands over piece by piece and pushes it as a function
    /// (status 0), or pushes the error message and returns a non-zero status. A reader that fails ends the chunk
    /// where it failed (the load then reports the chunk as incomplete); its failure is logged.
    /// </summary>
    public static int lua_load(IntPtr L, LuaChunkReader reader, IntPtr data, string? chunkname)
    {
        if (reader == null)
        {
            XLog.LogError("lua_load: no reader");
            LuaNative.lua_pushstring(L, "lua_load: no reader");
            return LuaNative.LUA_ERRERR;
        }
        LuaChunkReader guarded = (IntPtr l, IntPtr d, out UIntPtr size) =>
        {
            try
            {
                return reader(l, d, out size);
            }
            catch (Exception e)
            {
                XLog.LogError("lua_load: the chunk reader failed: " + e.Message);
                size = UIntPtr.Zero;
                return IntPtr.Zero;
            }
        };
        IntPtr fn = Marshal.GetFunctionPointerForDelegate(guarded);
        try
        {
            return LuaDLLWrapper.lua_load(L, fn, data, chunkname ?? "?");
        }
        finally
        {
            GC.KeepAlive(guarded);
        }
    }
}
