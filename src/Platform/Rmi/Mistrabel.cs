using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Rmi;

/// <summary>
/// The RMI networking library: server sessions over TCP, asynchronous remote calls, pushed messages, one shared
/// serialize stream, MD5 and deflate inflation. Its 47 entries keep the names and the C shapes of the library
/// that the client binds: integers are 32-bit signed (16-bit for byte and short values, unsigned 16-bit for the
/// call identity), booleans are 32-bit integers (nonzero true), 64-bit integers travel as doubles, texts are
/// NUL-terminated UTF-8. A text returned as a pointer belongs to the library and stays valid until the same entry
/// returns its next text; a text written through an output pointer comes from the C allocator (malloc) and the
/// caller frees it with free. Overloads taking strings and managed delegates serve managed callers.
///
/// <para><b>Threads and callbacks.</b> The entries are called from one thread (the main thread). Each session has
/// two background threads, one that connects and reads, one that writes; they only queue. The five callbacks
/// (registered as native function pointers with the C calling convention, or as managed delegates) run only inside
/// <see cref="update_rmiframe"/>, synchronously on the thread that calls it, which delivers every event queued
/// before the call in arrival order, then the timeouts that are due. Entries may be called from inside a callback;
/// what they cause is delivered in the next pump. After <see cref="destroy_rmimanager"/> nothing more is delivered.
/// The library never touches a Lua state: handlers are plain integers that it hands back unchanged.</para>
///
/// <para><b>Sessions.</b> <see cref="create_rmiserver"/> makes the one server (a second call gives the same handle);
/// <see cref="set_rmiserver_info"/> sets two client numbers sent in the handshake, the connect timeout (ms, default
/// 10 s) and the call timeout (ms, default none). <see cref="session_create(int,int,byte*)"/> opens a session of a
/// type to "host:port" (a scheme such as "tcp://" and a path are allowed and ignored), replacing a session of the
/// same type; the handler then receives, with the session type and the URL as given: connect (1, code 0) once the
/// server accepted the session, connect error (3, code <see cref="RmiEventCode"/>) when it could not be opened, close
/// (2) when an open session's connection ended, after its pending calls have failed. Calls can be made from the
/// connect event on. <see cref="session_abandon"/> closes a session from this side without an event and keeps its
/// byte counts; <see cref="session_remove"/> also forgets it. The sizes are the bytes sent and received on the
/// session's connection, frame headers included.</para>
///
/// <para><b>Calls.</b> The arguments of a call are the values written to the stream since it was last reset or
/// loaded with a payload. The order is: <see cref="outgoing_perpareinvoke"/> (response and exception handlers,
/// session type, call identity), write the arguments, then send with either form: <see
/// cref="outgoing_invokeasyncinamio(int,int,byte*,byte*)"/> addresses an object and an operation by name on the
/// session it names, and carries the back-object number (when no call was prepared it goes out one-way, with no
/// reply); <see cref="outgoing_invokeasyncinamif"/> addresses the prepared call's identity number alone on the
/// prepared session. Sending takes the arguments out of the stream and leaves what was loaded, so a handler can start
/// a call while it reads. A prepared call with handlers always ends in exactly one callback: the response (its
/// payload loaded into the stream), or the exception (code and text as arguments; the stream holds the exception
/// value, then any payload the server added). A server's codes are its own; the library's are negative (<see
/// cref="RmiExceptionCode"/>): not connected, connection closed, timeout, abandoned, cancelled (the prepared call
/// was cleared by <see cref="outgoing_clear"/> or replaced), too large. A call that cannot go out also raises the
/// invoke-error callback, before its exception. Pushed messages go to the handler registered for their command
/// number (<see cref="message_register_handler"/>; handler 0 unregisters), with their payload loaded into the
/// stream; a message with no handler is dropped.</para>
///
/// <para><b>Stream values</b> (<see cref="RmiBuffer"/>, little-endian): size (1 byte 0..254, else 0xFF + int32),
/// byte (1 byte), bool (1 byte), short (int16), int and date (int32), long64 (int64), float, double, string (size +
/// UTF-8 bytes), exception (string + int32 code). With <see cref="serialize_stream_setusebitmark"/> on, each value
/// carries a one-byte mark of its kind (<see cref="RmiMark"/>) and a read whose mark differs fails; calls then go out
/// flagged as marked and the server answers the same way. A failed read (past the end, a wrong mark) gives the zero
/// value, and every read after it fails too, until the stream is reset or loaded again.</para>
///
/// <para><b>Wire protocol.</b> Every frame is a uint32 length N (1..16 MiB, little-endian), then N bytes: a kind byte
/// (<see cref="RmiFrameKind"/>) and its body. Body fields use the unmarked value encoding above (strings as size +
/// UTF-8); "payload" is the rest of the frame, stream values in the mode its flags name (<see
/// cref="RmiFrameFlags"/>).
/// <code>
/// Hello     c→s  "MSTB", u16 version (1), i32 session type, i32 ×4 (the server info), u8 flags (marks)
/// Welcome   s→c  u16 version, i32 session id                         → connect event
/// Reject    s→c  i32 code, string reason                             → connect error (rejected)
/// Call      c→s  u32 call id, u16 call identity, i32 back object, u8 flags (marks, one-way, numbered),
///                string object, string operation, payload (the arguments)
/// Reply     s→c  u32 call id, u8 flags, payload                      → response
/// Exception s→c  u32 call id, u8 flags, i32 code, string text, payload → exception
/// Message   s→c  i32 command, u8 flags, payload                      → message
/// Bye       both i32 code, string reason; the sender then closes       → close (closed by the server)
/// </code>
/// The client sends Hello first and waits for Welcome or Reject; call ids are per session, from 1. A frame of an
/// unknown kind is skipped. A length out of range, a body too short for its kind, a server frame before Welcome, or
/// a client kind from the server is a protocol error: the connection closes with <see cref="RmiEventCode.Protocol"/>.
/// </para>
/// </summary>
public static unsafe class Mistrabel
{
    private static RmiLibrary Lib => RmiLibrary.Instance;

    private static readonly IntPtr StreamHandle = 1;

    // ---- callbacks ----

    /// <summary>Registers the session-event callback: void (int handler, int sessionType, int eventType, int code, const char* serverUrl).</summary>
    public static void register_event_backcall(IntPtr callback) => Lib.Callbacks.SetEvent(callback);

    public static void register_event_backcall(RmiSessionEventCallback? callback) => Lib.Callbacks.SetEvent(callback);

    /// <summary>Registers the message callback: void (int handler, int command).</summary>
    public static void register_message_backcall(IntPtr callback) => Lib.Callbacks.SetMessage(callback);

    public static void register_message_backcall(RmiMessageCallback? callback) => Lib.Callbacks.SetMessage(callback);

    /// <summary>Registers the response callback: void (int handler).</summary>
    public static void register_response_backcall(IntPtr callback) => Lib.Callbacks.SetResponse(callback);

    public static void register_response_backcall(RmiResponseCallback? callback) => Lib.Callbacks.SetResponse(callback);

    /// <summary>Registers the exception callback: void (int handler, int code, const char* text).</summary>
    public static void register_exception_backcall(IntPtr callback) => Lib.Callbacks.SetException(callback);

    public static void register_exception_backcall(RmiExceptionCallback? callback) => Lib.Callbacks.SetException(callback);

    /// <summary>Registers the invoke-error callback: void ().</summary>
    public static void register_invokeerror_backcall(IntPtr callback) => Lib.Callbacks.SetInvokeError(callback);

    public static void register_invokeerror_backcall(RmiInvokeErrorCallback? callback) => Lib.Callbacks.SetInvokeError(callback);

    // ---- lifetime and pump ----

    /// <summary>Creates the server (or gives the one that exists); never 0.</summary>
    public static IntPtr create_rmiserver() => Lib.CreateServer();

    /// <summary>Delivers the pending callbacks on the calling thread.</summary>
    public static void update_rmiframe() => Lib.Pump();

    /// <summary>Stops the server: every session is abandoned. Another handle is ignored.</summary>
    public static void stop_rmiserver(IntPtr server) => Lib.StopServer(server);

    /// <summary>Tears the library down: sessions closed, callbacks, handlers and queued events forgotten; nothing is delivered after it.</summary>
    public static void destroy_rmimanager() => Lib.Destroy();

    public static void set_rmiserver_info(int client1, int client2, int connectTimeoutMs, int callTimeoutMs)
        => Lib.SetInfo(client1, client2, connectTimeoutMs, callTimeoutMs);

    // ---- sessions ----

    /// <summary>Starts connecting a session; 1 when started, 0 without a server, without a handler or for an address that is not "host:port".</summary>
    public static int session_create(int handler, int sessionType, byte* url)
        => Lib.CreateSession(handler, sessionType, RmiNativeText.String(url)) ? 1 : 0;

    public static int session_create(int handler, int sessionType, string? url)
        => Lib.CreateSession(handler, sessionType, url) ? 1 : 0;

    public static void session_abandon(int sessionType) => Lib.AbandonSession(sessionType);

    public static void session_remove(int sessionType) => Lib.RemoveSession(sessionType);

    public static double session_getsendsize(int sessionType) => Lib.SendSize(sessionType);

    public static double session_getrecvsize(int sessionType) => Lib.ReceiveSize(sessionType);

    // ---- outgoing calls ----

    public static void outgoing_perpareinvoke(int responseHandler, int exceptionHandler, int sessionType, ushort rmiIdentity)
        => Lib.Prepare(responseHandler, exceptionHandler, sessionType, rmiIdentity);

    public static void outgoing_invokeasyncinamio(int backObjectHandler, int sessionType, byte* identity, byte* operation)
        => Lib.InvokeObject(backObjectHandler, sessionType, RmiNativeText.String(identity) ?? "", RmiNativeText.String(operation) ?? "");

    public static void outgoing_invokeasyncinamio(int backObjectHandler, int sessionType, string? identity, string? operation)
        => Lib.InvokeObject(backObjectHandler, sessionType, identity ?? "", operation ?? "");

    public static void outgoing_invokeasyncinamif() => Lib.InvokeNumbered();

    /// <summary>Drops the prepared call (its exception handler hears "cancelled") and the arguments written for it.</summary>
    public static void outgoing_clear() => Lib.ClearPrepared();

    // ---- messages ----

    public static void message_register_handler(int handler, int command) => Lib.RegisterMessageHandler(handler, command);

    // ---- the serialize stream ----

    public static void serialize_stream_reset() => Lib.Stream.Reset();

    public static void serialize_stream_writesize(int size) => Lib.Stream.Buffer.WriteSize(size);

    public static void serialize_stream_writebyte(short value) => Lib.Stream.Buffer.WriteByte(value);

    public static void serialize_stream_writebool(int value) => Lib.Stream.Buffer.WriteBool(value != 0);

    public static void serialize_stream_writeshort(short value) => Lib.Stream.Buffer.WriteShort(value);

    public static void serialize_stream_writeint(int value) => Lib.Stream.Buffer.WriteInt(value);

    public static void serialize_stream_writelong64(double value) => Lib.Stream.Buffer.WriteLong64(value);

    public static void serialize_stream_writefloat(float value) => Lib.Stream.Buffer.WriteFloat(value);

    public static void serialize_stream_writedouble(double value) => Lib.Stream.Buffer.WriteDouble(value);

    /// <summary>Writes the text's bytes as they are; a null pointer writes the empty text.</summary>
    public static void serialize_stream_writestring(byte* value) => Lib.Stream.Buffer.WriteStringUtf8(RmiNativeText.Bytes(value));

    public static void serialize_stream_writestring(string? value) => Lib.Stream.Buffer.WriteString(value);

    /// <summary>Writes exactly these bytes as a string value, NULs and bytes that are not UTF-8 included.</summary>
    public static void serialize_stream_writestringbytes(ReadOnlySpan<byte> value) => Lib.Stream.Buffer.WriteStringUtf8(value);

    public static void serialize_stream_writedate(int value) => Lib.Stream.Buffer.WriteDate(value);

    public static int serialize_stream_readsize() => Lib.Stream.Buffer.ReadSize();

    public static short serialize_stream_readbyte() => Lib.Stream.Buffer.ReadByte();

    public static int serialize_stream_readbool() => Lib.Stream.Buffer.ReadBool() ? 1 : 0;

    public static short serialize_stream_readshort() => Lib.Stream.Buffer.ReadShort();

    public static int serialize_stream_readint() => Lib.Stream.Buffer.ReadInt();

    public static double serialize_stream_readlong64() => Lib.Stream.Buffer.ReadLong64();

    public static float serialize_stream_readfloat() => Lib.Stream.Buffer.ReadFloat();

    public static double serialize_stream_readdouble() => Lib.Stream.Buffer.ReadDouble();

    public static int serialize_stream_readdate() => Lib.Stream.Buffer.ReadDate();

    /// <summary>Reads a text; the pointer stays the library's until the next call of this entry. A failed read gives a null pointer.</summary>
    public static IntPtr serialize_stream_readstring()
    {
        var buffer = Lib.Stream.Buffer;
        string text = buffer.ReadString();
        return Lib.ReadStringText.Set(buffer.Failed ? null : text);
    }

    /// <summary>The same for managed callers: the text itself, "" when the read fails.</summary>
    public static void serialize_stream_readstring(out string text)
    {
        var buffer = Lib.Stream.Buffer;
        text = buffer.ReadString();
        if (buffer.Failed)
            text = "";
    }

    /// <summary>Reads a string value's bytes exactly as they were written; empty when the read fails.</summary>
    public static byte[] serialize_stream_readstringbytes() => Lib.Stream.Buffer.ReadStringBytes();

    public static void serialize_stream_writeexception(byte* what, int code)
        => Lib.Stream.Buffer.WriteException(RmiNativeText.String(what), code);

    public static void serialize_stream_writeexception(string? what, int code) => Lib.Stream.Buffer.WriteException(what, code);

    /// <summary>
    /// Reads an exception value: its text goes to <paramref name="what"/> as a malloc'd copy that the caller frees
    /// (the empty text when the read fails), its code to <paramref name="code"/> (0 when it fails). Null outputs are skipped.
    /// </summary>
    public static void serialize_stream_readexception(IntPtr* what, int* code)
    {
        Lib.Stream.Buffer.ReadException(out string text, out int c);
        if (what != null)
            *what = (IntPtr)RmiNativeText.Allocate(text);
        if (code != null)
            *code = c;
    }

    public static void serialize_stream_readexception(out string what, out int code)
        => Lib.Stream.Buffer.ReadException(out what, out code);

    public static void serialize_stream_setusebitmark(int flag) => Lib.Stream.Marks = flag != 0;

    /// <summary>
    /// Loads a file of stream values (in the stream's current mode) for reading, replacing the stream's content.
    /// Gives a nonzero value standing for the stream, or 0 (and an empty stream) when the file cannot be read.
    /// </summary>
    public static IntPtr serialize_stream_readbin(byte* path) => ReadBin(RmiNativeText.String(path));

    public static IntPtr serialize_stream_readbin(string? path) => ReadBin(path);

    // ---- MD5 and inflation ----

    /// <summary>
    /// The MD5 of the first <paramref name="len"/> bytes of the text, as 32 lower-case hexadecimal digits; the pointer
    /// stays the library's until the next call of this entry. A length below 0 or beyond the text means the whole
    /// text (the library never reads past its end). A null text gives a null pointer.
    /// </summary>
    public static IntPtr md5_encrypt_hash(byte* buf, int len)
    {
        if (buf == null)
            return Lib.Md5Text.Set(null);
        var bytes = RmiNativeText.Bytes(buf);
        if (len >= 0 && len < bytes.Length)
            bytes = bytes[..len];
        return Lib.Md5Text.Set(Convert.ToHexStringLower(MD5.HashData(bytes)));
    }

    /// <summary>The same over a managed text (its UTF-8 bytes), giving the digits as a string; null for null.</summary>
    public static string? md5_encrypt_hash(string? buf, int len)
    {
        if (buf == null)
            return null;
        var bytes = Encoding.UTF8.GetBytes(buf).AsSpan();
        if (len >= 0 && len < bytes.Length)
            bytes = bytes[..len];
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    /// <summary>The same over bytes, giving the digits as a string: the first <paramref name="len"/> bytes, or all of
    /// them for a length below 0 or beyond the bytes.</summary>
    public static string md5_encrypt_hash(ReadOnlySpan<byte> buf, int len)
    {
        if (len >= 0 && len < buf.Length)
            buf = buf[..len];
        return Convert.ToHexStringLower(MD5.HashData(buf));
    }

    /// <summary>
    /// Inflates a zlib stream, a gzip member or raw deflate data. <paramref name="destLen"/> holds the destination's
    /// capacity on entry and the number of bytes written on return (0 on failure). Status: 0 done, -2 bad arguments,
    /// -3 data that is not a whole valid stream (a cut-off one included), -5 destination too small.
    /// </summary>
    public static int zip_uncompress(byte* source, int sourceLen, byte* dest, int* destLen)
    {
        if (destLen == null)
            return RmiInflater.BadArguments;
        int capacity = *destLen;
        *destLen = 0;
        if ((source == null && sourceLen != 0) || sourceLen < 0 || capacity < 0 || (dest == null && capacity != 0))
            return RmiInflater.BadArguments;
        int status = RmiInflater.Uncompress(new ReadOnlySpan<byte>(source, sourceLen), new Span<byte>(dest, capacity), out int written);
        *destLen = written;
        return status;
    }

    /// <summary>The same over spans: the status, and the bytes written to <paramref name="dest"/> (0 on failure).</summary>
    public static int zip_uncompress(ReadOnlySpan<byte> source, Span<byte> dest, out int written)
        => RmiInflater.Uncompress(source, dest, out written);

    // ---- for managed hosts (not entries of the library) ----

    /// <summary>Where the library writes what went wrong (called on the main thread only); null for nowhere.</summary>
    public static void SetLog(Action<string>? log) => Lib.SetLog(log);

    /// <summary>
    /// Forgets every handler that was handed in, for a host that replaces the scripting state that issued them:
    /// sessions close without events; message handlers, prepared and pending calls and queued callbacks are
    /// dropped. The registered callbacks, the server and its settings stay.
    /// </summary>
    public static void DropRegistrations() => Lib.DropRegistrations();

    private static IntPtr ReadBin(string? path)
    {
        var stream = Lib.Stream;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Lib.Log("serialize_stream_readbin: cannot read " + path + ": " + e.Message);
            stream.Reset();
            return IntPtr.Zero;
        }
        stream.Load(bytes, stream.Marks);
        return StreamHandle;
    }
}
