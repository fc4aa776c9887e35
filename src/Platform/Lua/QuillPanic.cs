using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Lua;

/// <summary>
/// The handler for a Lua error raised outside every protected call. Lua would then call <c>exit()</c> from under
/// whatever managed frames lie below, which the runtime cannot survive in a defined way; instead the handler writes
/// the message to the error hook and the console and ends the process at once through the runtime. Managed code
/// never raises Lua errors, so this is reached only by an out-of-memory error or a script-made collection hook that
/// fails inside an unprotected allocation.
/// </summary>
internal static unsafe class QuillPanic
{
    /// <summary>The start of the message a panic writes.</summary>
    public const string Prefix = "quill: unprotected Lua error, ending the process: ";

    public static void Install(IntPtr L) =>
        LuaNative.lua_atpanic(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Panic);

    /// <summary>The message text of a panic on the state (for the handler and its tests).</summary>
    internal static string Message(IntPtr L) => Prefix + (LuaText.Read(L, -1) ?? "(error object is not a string)");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Panic(IntPtr L)
    {
        string message = Prefix;
        try
        {
            message = Message(L);
            QuillLog.Error(message);
            Console.Error.WriteLine(message);
            Console.Error.Flush();
            Console.Out.Flush();
        }
        catch
        {
            // Nothing may stop the exit below.
        }
        Environment.FailFast(message);
        return 0;
    }
}
