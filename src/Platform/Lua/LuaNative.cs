using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Lua;

/// <summary>
/// The Lua 5.1 C API of Debian's liblua5.1, called through P/Invoke, and the 5.1 macros written as methods.
///
/// A Lua error is a longjmp. It must never unwind through a managed frame, so:
/// - code that runs inside a managed function called from Lua uses only calls that cannot raise: the raw
///   table calls (<c>lua_rawget</c>, <c>lua_rawset</c>, <c>lua_rawgeti</c>, <c>lua_rawseti</c>), the push, type and
///   read calls, and <c>lua_pcall</c> for anything that runs Lua code. <c>lua_gettable</c>, <c>lua_settable</c>,
///   <c>lua_getfield</c>, <c>lua_setfield</c>, <c>lua_equal</c> and <c>lua_next</c> can raise (a metamethod that fails,
///   an invalid key); use them only on tables known to have no such metamethod, or go through
///   <see cref="LuaProtected"/>.
/// - the raising entries (<c>lua_error</c>, <c>lua_call</c>, <c>luaL_error</c>, <c>luaL_check*</c>, <c>luaL_argerror</c>) are
///   deliberately not declared here. Managed code reports failures by return value.
/// - what remains is an out-of-memory error inside an allocation, which the default allocator does not
///   produce in practice.
///
/// The calls marked <c>SuppressGCTransition</c> are the short ones that neither allocate nor run Lua code (so they
/// can neither collect garbage, which runs finalizers, nor call back into managed code): the stack-top, type, read
/// and plain push calls and the raw reads. They are made without the switch of the thread's mode that a call into
/// native code otherwise costs, which is most of their price on the call path of every binding.
///
/// Text goes in as NUL-terminated UTF-8; read back it ends at the first NUL, and a null pointer is "".
/// </summary>
public static unsafe partial class LuaNative
{
    /// <summary>The exact soname of the Debian package's library.</summary>
    public const string LibraryName = "liblua5.1.so.0";

    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;

    public const int LUA_MULTRET = -1;
    public const int LUA_MINSTACK = 20;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;
    public const int LUA_GCSETPAUSE = 6;
    public const int LUA_GCSETSTEPMUL = 7;

    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    // ---- state ----

    [LibraryImport(LibraryName)]
    public static partial IntPtr luaL_newstate();

    [LibraryImport(LibraryName)]
    public static partial void lua_close(IntPtr L);

    [LibraryImport(LibraryName)]
    public static partial void luaL_openlibs(IntPtr L);

    /// <summary>Sets the function called on an error outside any protected call; returns the previous one.</summary>
    [LibraryImport(LibraryName)]
    public static partial IntPtr lua_atpanic(IntPtr L, IntPtr panicf);

    [LibraryImport(LibraryName)]
    public static partial int lua_gc(IntPtr L, int what, int data);

    // ---- stack ----

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial int lua_gettop(IntPtr L);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_settop(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_pushvalue(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial void lua_remove(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial void lua_insert(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial void lua_replace(IntPtr L, int idx);

    /// <summary>Makes room for <paramref name="extra"/> more values; 0 when the stack cannot grow that far.</summary>
    [LibraryImport(LibraryName)]
    public static partial int lua_checkstack(IntPtr L, int extra);

    // ---- types and reads ----

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial int lua_type(IntPtr L, int idx);

    [LibraryImport(LibraryName, EntryPoint = "lua_typename")]
    private static partial IntPtr lua_typename_ptr(IntPtr L, int tp);

    public static string lua_typename(IntPtr L, int tp) => Marshal.PtrToStringUTF8(lua_typename_ptr(L, tp)) ?? "";

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial int lua_isnumber(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial int lua_isstring(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial int lua_iscfunction(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial int lua_isuserdata(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial int lua_rawequal(IntPtr L, int idx1, int idx2);

    /// <summary>Can raise: runs an <c>__eq</c> metamethod.</summary>
    [LibraryImport(LibraryName)]
    public static partial int lua_equal(IntPtr L, int idx1, int idx2);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial double lua_tonumber(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial nint lua_tointeger(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr L, int idx);

    /// <summary>
    /// Raw form: converts a number in place to a string (which breaks a <c>lua_next</c> walk on that key).
    /// <see cref="lua_tostring"/> reads without converting.
    /// </summary>
    [LibraryImport(LibraryName)]
    public static partial IntPtr lua_tolstring(IntPtr L, int idx, out nuint len);

    [LibraryImport(LibraryName, EntryPoint = "lua_tolstring")]
    private static partial IntPtr lua_tolstring_nolen(IntPtr L, int idx, IntPtr len);

    /// <summary>Object length without metamethods (5.1 has no <c>__len</c> for tables); converts a number in place.</summary>
    [LibraryImport(LibraryName)]
    public static partial nuint lua_objlen(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial IntPtr lua_touserdata(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial IntPtr lua_topointer(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial IntPtr lua_tothread(IntPtr L, int idx);

    // ---- pushes ----

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr L);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr L, double n);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr L, nint n);

    [LibraryImport(LibraryName, EntryPoint = "lua_pushboolean")]
    [SuppressGCTransition]
    private static partial void lua_pushboolean_int(IntPtr L, int b);

    public static void lua_pushboolean(IntPtr L, int b) => lua_pushboolean_int(L, b);

    public static void lua_pushboolean(IntPtr L, bool b) => lua_pushboolean_int(L, b ? 1 : 0);

    /// <summary>Pushes the text up to its first NUL as UTF-8; null pushes nil (as in C).</summary>
    [LibraryImport(LibraryName, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void lua_pushstring(IntPtr L, string? s);

    /// <summary>Pushes exactly <paramref name="len"/> bytes, embedded NULs included.</summary>
    [LibraryImport(LibraryName)]
    public static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);

    public static void lua_pushlstring(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>Pushes a native C function with <paramref name="n"/> upvalues taken from the stack.</summary>
    [LibraryImport(LibraryName)]
    public static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);

    [LibraryImport(LibraryName)]
    public static partial int lua_pushthread(IntPtr L);

    // ---- tables ----

    [LibraryImport(LibraryName)]
    public static partial void lua_createtable(IntPtr L, int narr, int nrec);

    /// <summary>Can raise: runs <c>__index</c>.</summary>
    [LibraryImport(LibraryName)]
    public static partial void lua_gettable(IntPtr L, int idx);

    /// <summary>Can raise: runs <c>__newindex</c>.</summary>
    [LibraryImport(LibraryName)]
    public static partial void lua_settable(IntPtr L, int idx);

    /// <summary>Can raise: runs <c>__index</c>.</summary>
    [LibraryImport(LibraryName, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void lua_getfield(IntPtr L, int idx, string k);

    /// <summary>Can raise: runs <c>__newindex</c>.</summary>
    [LibraryImport(LibraryName, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void lua_setfield(IntPtr L, int idx, string k);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_rawget(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial void lua_rawset(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    [SuppressGCTransition]
    public static partial void lua_rawgeti(IntPtr L, int idx, int n);

    [LibraryImport(LibraryName)]
    public static partial void lua_rawseti(IntPtr L, int idx, int n);

    /// <summary>Can raise on a key that is not in the table ("invalid key to 'next'").</summary>
    [LibraryImport(LibraryName)]
    public static partial int lua_next(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial int lua_getmetatable(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial int lua_setmetatable(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial IntPtr lua_newuserdata(IntPtr L, nuint size);

    [LibraryImport(LibraryName)]
    public static partial void lua_getfenv(IntPtr L, int idx);

    [LibraryImport(LibraryName)]
    public static partial int lua_setfenv(IntPtr L, int idx);

    // ---- references, calls, chunks ----

    [LibraryImport(LibraryName)]
    public static partial int luaL_ref(IntPtr L, int t);

    [LibraryImport(LibraryName)]
    public static partial void luaL_unref(IntPtr L, int t, int r);

    [LibraryImport(LibraryName)]
    public static partial int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);

    [LibraryImport(LibraryName, EntryPoint = "luaL_loadbuffer", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int luaL_loadbuffer_raw(IntPtr L, byte* buff, nuint sz, string? name);

    /// <summary>
    /// Compiles <paramref name="size"/> bytes of <paramref name="buff"/> (source or bytecode) and pushes the chunk,
    /// or an error message with a non-zero status. A size outside the buffer is refused with <see cref="LUA_ERRSYNTAX"/>.
    /// </summary>
    public static int luaL_loadbuffer(IntPtr L, byte[]? buff, int size, string? name)
        => luaL_loadbuffer(L, buff is null ? ReadOnlySpan<byte>.Empty : buff.AsSpan(), size, name);

    public static int luaL_loadbuffer(IntPtr L, ReadOnlySpan<byte> buff, int size, string? name)
    {
        if (size < 0 || size > buff.Length)
        {
            lua_pushstring(L, "luaL_loadbuffer: size " + size + " outside a buffer of " + buff.Length + " bytes");
            return LUA_ERRSYNTAX;
        }
        fixed (byte* p = buff)
        {
            byte dummy = 0;
            byte* start = size == 0 ? &dummy : p;
            return luaL_loadbuffer_raw(L, start, (nuint)size, name);
        }
    }

    /// <summary>Compiles UTF-8 source text (up to its first NUL).</summary>
    public static int luaL_loadbuffer(IntPtr L, string? text, string? name)
    {
        byte[] bytes = LuaText.ToUtf8(text);
        return luaL_loadbuffer(L, bytes, bytes.Length, name);
    }

    // ---- macros ----

    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    public static void lua_pushcfunction(IntPtr L, IntPtr fn) => lua_pushcclosure(L, fn, 0);

    /// <summary>Pushes a managed function; Lua calls it through the one trampoline (<see cref="LuaTrampoline"/>).</summary>
    public static void lua_pushcfunction(IntPtr L, LuaCSFunction fn) => LuaTrampoline.Push(L, fn);

    public static void lua_register(IntPtr L, string name, LuaCSFunction fn)
    {
        lua_pushcfunction(L, fn);
        lua_setglobal(L, name);
    }

    public static bool lua_isfunction(IntPtr L, int n) => lua_type(L, n) == LUA_TFUNCTION;
    public static bool lua_istable(IntPtr L, int n) => lua_type(L, n) == LUA_TTABLE;
    public static bool lua_islightuserdata(IntPtr L, int n) => lua_type(L, n) == LUA_TLIGHTUSERDATA;
    public static bool lua_isnil(IntPtr L, int n) => lua_type(L, n) == LUA_TNIL;
    public static bool lua_isboolean(IntPtr L, int n) => lua_type(L, n) == LUA_TBOOLEAN;
    public static bool lua_isthread(IntPtr L, int n) => lua_type(L, n) == LUA_TTHREAD;
    public static bool lua_isnone(IntPtr L, int n) => lua_type(L, n) == LUA_TNONE;
    public static bool lua_isnoneornil(IntPtr L, int n) => lua_type(L, n) <= 0;

    public static nuint lua_strlen(IntPtr L, int i) => lua_objlen(L, i);

    public static void lua_pushliteral(IntPtr L, string s) => lua_pushstring(L, s);

    /// <summary>Sets a global; raises only when the globals table carries a failing <c>__newindex</c>.</summary>
    public static void lua_setglobal(IntPtr L, string s) => lua_setfield(L, LUA_GLOBALSINDEX, s);

    /// <summary>Reads a global; raises only when the globals table carries a failing <c>__index</c>.</summary>
    public static void lua_getglobal(IntPtr L, string s) => lua_getfield(L, LUA_GLOBALSINDEX, s);

    /// <summary>Registry entry by name (the registry has no metatable, so this cannot raise).</summary>
    public static void luaL_getmetatable(IntPtr L, string name) => lua_getfield(L, LUA_REGISTRYINDEX, name);

    /// <summary>
    /// The text of a string or number (a number is converted on a copy, never in place);
    /// "" for every other value. The text ends at the first NUL.
    /// </summary>
    public static string lua_tostring(IntPtr L, int idx) => LuaText.Read(L, idx) ?? "";

    /// <summary>Pointer form of <c>lua_tolstring</c> without the length (raw: converts a number in place).</summary>
    public static IntPtr lua_tostring_ptr(IntPtr L, int idx) => lua_tolstring_nolen(L, idx, IntPtr.Zero);

    /// <summary>Turns a relative stack index into an absolute one; pseudo-indices are left alone.</summary>
    public static int lua_absindex(IntPtr L, int idx)
        => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;
}
