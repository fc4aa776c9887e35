using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Rmi;

namespace Platform.Tests.Rmi;

/// <summary>
/// Native callbacks (unmanaged function pointers, as a host hands them to the library) that record every call and
/// run the action a test attached to the handler, for example to read the stream while the callback runs.
/// Nothing may escape an unmanaged callback, so failures of actions are kept in <see cref="Failures"/>.
/// </summary>
internal static unsafe class RmiRecorder
{
    public static List<RmiRecord> Records { get; } = new();

    public static Dictionary<int, Action<RmiRecord>> Actions { get; } = new();

    public static List<Exception> Failures { get; } = new();

    /// <summary>Set by the harness around update_rmiframe.</summary>
    public static bool InPump { get; set; }

    public static void Reset()
    {
        Records.Clear();
        Actions.Clear();
        Failures.Clear();
        InPump = false;
    }

    public static void Install()
    {
        Mistrabel.register_event_backcall((IntPtr)(delegate* unmanaged[Cdecl]<int, int, int, int, byte*, void>)&OnEvent);
        Mistrabel.register_message_backcall((IntPtr)(delegate* unmanaged[Cdecl]<int, int, void>)&OnMessage);
        Mistrabel.register_response_backcall((IntPtr)(delegate* unmanaged[Cdecl]<int, void>)&OnResponse);
        Mistrabel.register_exception_backcall((IntPtr)(delegate* unmanaged[Cdecl]<int, int, byte*, void>)&OnException);
        Mistrabel.register_invokeerror_backcall((IntPtr)(delegate* unmanaged[Cdecl]<void>)&OnInvokeError);
    }

    public static void Add(RmiRecord record)
    {
        record = record with { ThreadId = Environment.CurrentManagedThreadId, InPump = InPump };
        Records.Add(record);
        if (record.Handler != 0 && Actions.TryGetValue(record.Handler, out var action))
        {
            try
            {
                action(record);
            }
            catch (Exception e)
            {
                Failures.Add(e);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnEvent(int handler, int sessionType, int eventType, int code, byte* url)
        => Add(new RmiRecord(RmiCallbackKind.Event, handler, sessionType, eventType, code, Marshal.PtrToStringUTF8((IntPtr)url)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int handler, int command)
        => Add(new RmiRecord(RmiCallbackKind.Message, handler, 0, 0, command, null));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnResponse(int handler)
        => Add(new RmiRecord(RmiCallbackKind.Response, handler, 0, 0, 0, null));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnException(int handler, int code, byte* text)
        => Add(new RmiRecord(RmiCallbackKind.Exception, handler, 0, 0, code, Marshal.PtrToStringUTF8((IntPtr)text)));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnInvokeError()
        => Add(new RmiRecord(RmiCallbackKind.InvokeError, 0, 0, 0, 0, null));
}
