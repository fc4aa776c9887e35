/*
 * Delivers the library's events to the application through one receiver per kind of event. A
 * raising method calls the native pointer if it is set, else the delegate, and does nothing when
 * neither is set. The setters keep at most one of the two forms filled, so the order of those
 * tests never decides between two receivers. Managed calls pass through Guard, which turns an
 * exception into a log line; native calls are made directly.
 */
namespace Platform.Rmi;

/// <summary>
/// The five registered callbacks, each either a native function pointer or a managed delegate (the later
/// registration replaces the earlier). Called by the pump only, on its thread. A text handed to a native callback
/// lives for the duration of that call.
/// </summary>
internal sealed unsafe class RmiCallbacks
{
    /// <summary>
    /// Zero means that no native callback is set. A stored pointer must stay callable until it is
    /// replaced or cleared, since each raise jumps straight to it.
    /// </summary>
    private IntPtr _event;
    private IntPtr _message;
    private IntPtr _response;
    private IntPtr _exception;
    private IntPtr _invokeError;
    private RmiSessionEventCallback? _eventManaged;
    private RmiMessageCallback? _messageManaged;
    private RmiResponseCallback? _responseManaged;
    private RmiExceptionCallback? _exceptionManaged;
    private RmiInvokeErrorCallback? _invokeErrorManaged;

    /// <summary>Where a managed callback's exception is reported (it goes no further).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Storing one form empties the other even when the new value is zero or null, so such a call
    /// unregisters the event instead of bringing back the form set earlier.
    /// </summary>
    public void SetEvent(IntPtr fn) { _event = fn; _eventManaged = null; }
    public void SetEvent(RmiSessionEventCallback? fn) { _eventManaged = fn; _event = IntPtr.Zero; }
    public void SetMessage(IntPtr fn) { _message = fn; _messageManaged = null; }
    public void SetMessage(RmiMessageCallback? fn) { _messageManaged = fn; _message = IntPtr.Zero; }
    public void SetResponse(IntPtr fn) { _response = fn; _responseManaged = null; }
    public void SetResponse(RmiResponseCallback? fn) { _responseManaged = fn; _response = IntPtr.Zero; }
    public void SetException(IntPtr fn) { _exception = fn; _exceptionManaged = null; }
    public void SetException(RmiExceptionCallback? fn) { _exceptionManaged = fn; _exception = IntPtr.Zero; }
    public void SetInvokeError(IntPtr fn) { _invokeError = fn; _invokeErrorManaged = null; }
    public void SetInvokeError(RmiInvokeErrorCallback? fn) { _invokeErrorManaged = fn; _invokeError = IntPtr.Zero; }

    /// <summary>Forgets every registration.</summary>
    public void Clear()
    {
        // An IntPtr argument selects the native overload, which also nulls the delegate, so one
        // call per pair empties both forms.
        SetEvent(IntPtr.Zero);
        SetMessage(IntPtr.Zero);
        SetResponse(IntPtr.Zero);
        SetException(IntPtr.Zero);
        SetInvokeError(IntPtr.Zero);
    }

    public void SessionEvent(int handler, int sessionType, int eventType, int code, string? url)
    {
        if (_event != IntPtr.Zero)
        {
            byte[]? text = RmiNativeText.Terminated(url);
            // The array is pinned for this block alone, so the garbage collector may move it once
            // the call returns. Pinning a null array gives the callee a null pointer.
            fixed (byte* p = text)
                ((delegate* unmanaged[Cdecl]<int, int, int, int, byte*, void>)_event)(handler, sessionType, eventType, code, p);
        }
        else if (_eventManaged != null)
            Guard(() => _eventManaged(handler, sessionType, eventType, code, url), "session event");
    }

    public void Message(int handler, int command)
    {
        if (_message != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<int, int, void>)_message)(handler, command);
        else if (_messageManaged != null)
            Guard(() => _messageManaged(handler, command), "message");
    }

    public void Response(int handler)
    {
        if (_response != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<int, void>)_response)(handler);
        else if (_responseManaged != null)
            Guard(() => _responseManaged(handler), "response");
    }

    public void Exception(int handler, int code, string? text)
    {
        if (_exception != IntPtr.Zero)
        {
            byte[]? bytes = RmiNativeText.Terminated(text);
            fixed (byte* p = bytes)
                ((delegate* unmanaged[Cdecl]<int, int, byte*, void>)_exception)(handler, code, p);
        }
        else if (_exceptionManaged != null)
            Guard(() => _exceptionManaged(handler, code, text), "exception");
    }

    public void InvokeError()
    {
        if (_invokeError != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<void>)_invokeError)();
        else if (_invokeErrorManaged != null)
            Guard(() => _invokeErrorManaged(), "invoke error");
    }

    private void Guard(Action call, string what)
    {
        // The call runs synchronously, so the exception is caught on the raising thread and the
        // caller carries on with its next event. A throwing message delegate, for instance, logs
        // "rmi: the message callback failed: " and the exception's message.
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log?.Invoke("rmi: the " + what + " callback failed: " + e.Message);
        }
    }
}
