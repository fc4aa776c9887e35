using System.Runtime.InteropServices;
using Platform.Lua;

namespace Client;

/// <summary>
/// The native library's entries that take a raw function pointer. Callers go through <see cref="LuaDLL"/>, which
/// makes the pointer from a managed reader and keeps that reader alive and guarded for the call.
/// </summary>
public static unsafe partial class LuaDLLWrapper
{
    /// <summary>Loads a chunk pulled from <paramref name="reader"/> (a lua_Reader) and pushes it, or an error message with a non-zero status.</summary>
    [LibraryImport(LuaNative.LibraryName, EntryPoint = "lua_load", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int lua_load(IntPtr L, IntPtr reader, IntPtr data, string chunkname);
}
