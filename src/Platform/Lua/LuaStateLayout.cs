using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Reads made on every call, taken straight from the Lua 5.1 structures instead of through a call into the library:
/// the number of values in the running C function's frame (<c>lua_gettop</c>) and the first upvalue of the running C
/// closure when it is a light userdata (<c>lua_touserdata(L, lua_upvalueindex(1))</c>), both by the trampoline, and a
/// number argument (<c>lua_tonumber</c> of a value that is a number), by the argument checks.
/// <para>
/// The offsets are those of the reference Lua 5.1 on a 64-bit machine: in <c>lua_State</c>, <c>top</c> at 16,
/// <c>base</c> at 24 and <c>ci</c> at 40; in <c>CallInfo</c>, <c>func</c> at 8; in a C closure, the upvalue count at 11
/// and the first upvalue at 40; a value is 16 bytes with its type tag at 8. They are not taken on trust: before the
/// first use a scratch state checks both reads against the library's own calls, at several stack depths, in the main
/// thread and in a coroutine, with closures of one and of two upvalues, and with arguments of every kind. When any
/// check differs (another build of the library, a 32-bit process) the reads go through the library calls, as before.
/// </para>
/// </summary>
public static unsafe class LuaStateLayout
{
    private const int TopOffset = 16;
    private const int BaseOffset = 24;
    private const int CallInfoOffset = 40;
    private const int CallInfoFuncOffset = 8;
    private const int ClosureUpvalueCountOffset = 11;
    private const int ClosureFirstUpvalueOffset = 40;
    private const int ValueTagOffset = 8;
    private const int ValueSizeShift = 4;

    /// <summary>Whether the direct reads were checked and are used.</summary>
    public static readonly bool Direct = Check();

    /// <summary>The number of values in the frame of the running C function.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L)
    {
        return Direct ? DirectTop(L) : lua_gettop(L);
    }

    /// <summary>
    /// The first upvalue of the running C closure when it is a light userdata, as a number; 0 when the closure has no
    /// upvalue or its first is of another type.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long FirstUpvalue(IntPtr L)
    {
        return Direct ? DirectFirstUpvalue(L) : Checked(L);
    }

    /// <summary><see cref="FirstUpvalue"/> through the library's calls.</summary>
    private static long Checked(IntPtr L)
    {
        const int first = LUA_GLOBALSINDEX - 1;
        return lua_type(L, first) == LUA_TLIGHTUSERDATA ? (long)lua_touserdata(L, first) : 0;
    }

    /// <summary>
    /// The value at the positive stack index <paramref name="p"/> when it is a number (text that reads as a number is
    /// not taken here); false for any other value, an index past the top, or when the direct reads are off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr L, int p, out double value)
    {
        if (Direct)
            return DirectNumber(L, p, out value);
        value = 0;
        return false;
    }

    // ---- the check ----

    private static int s_mismatches;
    private static int s_probes;

    private static bool Check()
    {
        if (IntPtr.Size != 8)
            return false;
        IntPtr L;
        try
        {
            L = luaL_newstate();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
        if (L == IntPtr.Zero)
            return false;
        try
        {
            luaL_openlibs(L);
            for (int n = 0; n <= 5; n++)
            {
                lua_settop(L, n);
                if (DirectTop(L) != n)
                    return false;
            }
            lua_settop(L, 0);
            IntPtr probe = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Probe;
            lua_pushlightuserdata(L, unchecked((IntPtr)0x5A5A_1234_0BAD_F00D));
            lua_pushcclosure(L, probe, 1);
            lua_setglobal(L, "probe1");
            lua_pushlightuserdata(L, (IntPtr)0x0000_0007_0000_0042);
            lua_pushstring(L, "second");
            lua_pushcclosure(L, probe, 2);
            lua_setglobal(L, "probe2");
            lua_pushnumber(L, 42);
            lua_pushcclosure(L, probe, 1);
            lua_setglobal(L, "probe3");
            lua_pushcclosure(L, probe, 0);
            lua_setglobal(L, "probe4");
            const string script = """
                local p1, p2, p3, p4 = probe1, probe2, probe3, probe4
                local function deep(n, ...)
                  if n == 0 then p1(...) p2(1, 2, 3) p3() p4(1) p4(1.5, "2", nil, -0.0, 1e300, true, {}, 0/0) return end
                  deep(n - 1, n, ...)
                end
                for n = 0, 6 do deep(n) end
                local co = coroutine.create(function(a, b) deep(3, a, b) coroutine.yield() p2(a) end)
                coroutine.resume(co, 1, 2) coroutine.resume(co)
                """;
            if (luaL_loadbuffer(L, script, "layout") != 0 || lua_pcall(L, 0, 0, 0) != 0)
                return false;
            return s_probes >= 30 && s_mismatches == 0;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            lua_close(L);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int DirectTop(IntPtr L)
    {
        byte* l = (byte*)L;
        return (int)((*(long*)(l + TopOffset) - *(long*)(l + BaseOffset)) >> ValueSizeShift);
    }

    /// <summary>The running C closure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte* RunningClosure(IntPtr L)
    {
        byte* ci = *(byte**)((byte*)L + CallInfoOffset);
        return *(byte**)(*(byte**)(ci + CallInfoFuncOffset));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long DirectFirstUpvalue(IntPtr L)
    {
        byte* closure = RunningClosure(L);
        byte* up = closure + ClosureFirstUpvalueOffset;
        return closure[ClosureUpvalueCountOffset] != 0 && *(int*)(up + ValueTagOffset) == LUA_TLIGHTUSERDATA ? *(long*)up : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool DirectNumber(IntPtr L, int p, out double value)
    {
        byte* l = (byte*)L;
        byte* slot = *(byte**)(l + BaseOffset) + ((long)(p - 1) << ValueSizeShift);
        if (p > 0 && slot < *(byte**)(l + TopOffset) && *(int*)(slot + ValueTagOffset) == LUA_TNUMBER)
        {
            value = *(double*)slot;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>Compares the direct reads with the library's inside a real call.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Probe(IntPtr L)
    {
        s_probes++;
        if (DirectTop(L) != lua_gettop(L))
            s_mismatches++;
        int count = RunningClosure(L)[ClosureUpvalueCountOffset];
        if (count == 0 ? lua_type(L, LUA_GLOBALSINDEX - 1) != LUA_TNONE
                : lua_type(L, LUA_GLOBALSINDEX - count) == LUA_TNONE || lua_type(L, LUA_GLOBALSINDEX - count - 1) != LUA_TNONE)
            s_mismatches++;
        if (DirectFirstUpvalue(L) != Checked(L))
            s_mismatches++;
        int top = lua_gettop(L);
        for (int i = 0; i <= top + 1; i++)
        {
            bool number = i >= 1 && i <= top && lua_type(L, i) == LUA_TNUMBER;
            if (DirectNumber(L, i, out double d) != number
                || (number && BitConverter.DoubleToInt64Bits(d) != BitConverter.DoubleToInt64Bits(lua_tonumber(L, i))))
                s_mismatches++;
        }
        return 0;
    }
}
