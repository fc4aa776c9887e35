using Platform.Rmi;

namespace RMI;

/// <summary>
/// The entries of the RMI library <see cref="RMIDLL"/>, one method each under the library's own name, calling the
/// library's managed forms directly. Texts go in as strings (or as raw bytes, for values that must reach the wire
/// byte for byte) and come back as strings, a null text as the empty one.
/// </summary>
public static class RmiDLL
{
    public const string RMIDLL = "mistrabel";

    // ---- callbacks, lifetime, pump ----

    public static void register_event_backcall(RmiSessionEventCallback callback) => Mistrabel.register_event_backcall(callback);

    public static void register_message_backcall(RmiMessageCallback callback) => Mistrabel.register_message_backcall(callback);

    public static void register_response_backcall(RmiResponseCallback callback) => Mistrabel.register_response_backcall(callback);

    public static void register_exception_backcall(RmiExceptionCallback callback) => Mistrabel.register_exception_backcall(callback);

    public static void register_invokeerror_backcall(RmiInvokeErrorCallback callback) => Mistrabel.register_invokeerror_backcall(callback);

    public static IntPtr create_rmiserver() => Mistrabel.create_rmiserver();

    public static void update_rmiframe() => Mistrabel.update_rmiframe();

    public static void stop_rmiserver(IntPtr server) => Mistrabel.stop_rmiserver(server);

    public static void destroy_rmimanager() => Mistrabel.destroy_rmimanager();

    /// <summary>Forgets the sessions, message handlers and calls registered so far (a new Lua state replaces the one that issued their handlers).</summary>
    public static void drop_registrations() => Mistrabel.DropRegistrations();

    public static void set_rmiserver_info(int a1, int a2, int a3, int a4) => Mistrabel.set_rmiserver_info(a1, a2, a3, a4);

    // ---- sessions ----

    public static bool session_create(int handler, int sessionType, string url) => Mistrabel.session_create(handler, sessionType, url) != 0;

    public static void session_abandon(int sessionType) => Mistrabel.session_abandon(sessionType);

    public static void session_remove(int sessionType) => Mistrabel.session_remove(sessionType);

    public static double session_getsendsize(int sessionType) => Mistrabel.session_getsendsize(sessionType);

    public static double session_getrecvsize(int sessionType) => Mistrabel.session_getrecvsize(sessionType);

    // ---- calls and messages ----

    public static void outgoing_perpareinvoke(int responseHandler, int exceptionHandler, int sessionType, ushort rmiIdentity)
        => Mistrabel.outgoing_perpareinvoke(responseHandler, exceptionHandler, sessionType, rmiIdentity);

    public static void outgoing_invokeasyncinamio(int backObjectHandler, int sessionType, string identity, string operation)
        => Mistrabel.outgoing_invokeasyncinamio(backObjectHandler, sessionType, identity, operation);

    public static void outgoing_invokeasyncinamif() => Mistrabel.outgoing_invokeasyncinamif();

    public static void outgoing_clear() => Mistrabel.outgoing_clear();

    public static void message_register_handler(int handler, int command) => Mistrabel.message_register_handler(handler, command);

    // ---- the serialize stream ----

    public static void serialize_stream_reset() => Mistrabel.serialize_stream_reset();

    public static void serialize_stream_writesize(int v) => Mistrabel.serialize_stream_writesize(v);

    public static void serialize_stream_writebyte(short v) => Mistrabel.serialize_stream_writebyte(v);

    public static void serialize_stream_writebool(bool v) => Mistrabel.serialize_stream_writebool(v ? 1 : 0);

    public static void serialize_stream_writeshort(short v) => Mistrabel.serialize_stream_writeshort(v);

    public static void serialize_stream_writeint(int v) => Mistrabel.serialize_stream_writeint(v);

    public static void serialize_stream_writelong64(double v) => Mistrabel.serialize_stream_writelong64(v);

    public static void serialize_stream_writefloat(float v) => Mistrabel.serialize_stream_writefloat(v);

    public static void serialize_stream_writedouble(double v) => Mistrabel.serialize_stream_writedouble(v);

    public static void serialize_stream_writestring(string v) => Mistrabel.serialize_stream_writestring(v);

    /// <summary>Writes the bytes exactly as they are, NULs included (a Lua string is a byte string).</summary>
    public static void serialize_stream_writestring(byte[] v) => Mistrabel.serialize_stream_writestringbytes(v);

    public static void serialize_stream_writedate(int v) => Mistrabel.serialize_stream_writedate(v);

    public static int serialize_stream_readsize() => Mistrabel.serialize_stream_readsize();

    public static short serialize_stream_readbyte() => Mistrabel.serialize_stream_readbyte();

    public static bool serialize_stream_readbool() => Mistrabel.serialize_stream_readbool() != 0;

    public static short serialize_stream_readshort() => Mistrabel.serialize_stream_readshort();

    public static int serialize_stream_readint() => Mistrabel.serialize_stream_readint();

    public static double serialize_stream_readlong64() => Mistrabel.serialize_stream_readlong64();

    public static float serialize_stream_readfloat() => Mistrabel.serialize_stream_readfloat();

    public static double serialize_stream_readdouble() => Mistrabel.serialize_stream_readdouble();

    public static int serialize_stream_readdate() => Mistrabel.serialize_stream_readdate();

    /// <summary>The next text of the stream; "" when the read fails.</summary>
    public static string serialize_stream_readstring()
    {
        Mistrabel.serialize_stream_readstring(out string text);
        return text;
    }

    /// <summary>Reads a string value's bytes exactly as they were written.</summary>
    public static byte[] serialize_stream_readstringbytes() => Mistrabel.serialize_stream_readstringbytes();

    public static void serialize_stream_writeexception(string what, int code) => Mistrabel.serialize_stream_writeexception(what, code);

    /// <summary>Reads an exception value: its text goes to <paramref name="what"/>; gives the code.</summary>
    public static int serialize_stream_readexception(out string what)
    {
        Mistrabel.serialize_stream_readexception(out what, out int code);
        return code;
    }

    public static void serialize_stream_setusebitmark(bool flag) => Mistrabel.serialize_stream_setusebitmark(flag ? 1 : 0);

    public static IntPtr serialize_stream_readbin(string path) => Mistrabel.serialize_stream_readbin(path);

    // ---- MD5 and inflation ----

    /// <summary>
    /// The MD5 text of the first <paramref name="len"/> bytes of <paramref name="buf"/>; the length is kept within the
    /// bytes the text has (a negative one hashes nothing), so the library is never asked to read past them.
    /// </summary>
    public static string md5_encrypt_hash(byte[] buf, int len)
    {
        int count = Math.Clamp(len, 0, buf.Length);
        return Mistrabel.md5_encrypt_hash(buf.AsSpan(0, count), count);
    }

    /// <summary>Inflates <paramref name="source"/> into <paramref name="dest"/>; 0 and the bytes written, or a failure status and 0.</summary>
    public static int zip_uncompress(byte[] source, int sourceLen, byte[] dest, ref int destLen)
    {
        sourceLen = Math.Clamp(sourceLen, 0, source.Length);
        int capacity = Math.Clamp(destLen, 0, dest.Length);
        int status = Mistrabel.zip_uncompress(source.AsSpan(0, sourceLen), dest.AsSpan(0, capacity), out int written);
        destLen = written;
        return status;
    }
}
