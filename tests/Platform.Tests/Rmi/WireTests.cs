/*
 * Plays the server's side of a session by hand: RawServer accepts the client's connection, and the
 * test reads and writes whole frames through the RawPeer. A session starts with the client's Hello
 * and the peer's Welcome, after which the connect event arrives and calls can be made. Calls are
 * then compared as bytes, while hand-made server frames are checked by the callbacks, records and
 * log lines they lead to.
 */
using System.Runtime.InteropServices;
using Platform.Rmi;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

/// <summary>The protocol checked byte by byte against a hand-driven peer, so that client and test server cannot share a mistake.</summary>
[Collection(RmiCollection.Name)]
public class WireTests
{
    /// <summary>
    /// The leading 7 is the frame's length, low byte first. It counts the kind byte and the six
    /// bytes after it, but not its own four.
    /// </summary>
    private static readonly byte[] Welcome = { 7, 0, 0, 0, RmiFrameKind.Welcome, 1, 0, 9, 0, 0, 0 };

    /// <summary>
    /// Brings a session to the connected state and hands the peer to the caller, who disposes it.
    /// The Hello has to be read here, or the caller's first ReadFrame would return it in place of a
    /// call.
    /// </summary>
    private static RawPeer Open(RmiHarness h, RawServer raw, int sessionType = 2)
    {
        Assert.Equal(1, Mistrabel.session_create(SessionHandler, sessionType, raw.Address));
        var peer = raw.Accept();
        peer.ReadFrame();
        peer.Write(Welcome);
        h.WaitFor(r => IsEvent(r, RmiEventType.Connect, sessionType), "connect");
        return peer;
    }

    [Fact]
    public void HelloAndCall_AreSentAsDocumented()
    {
        using var raw = new RawServer();
        using var h = new RmiHarness(startServer: false);
        Mistrabel.set_rmiserver_info(0x01020304, 5, 6000, 7000);
        Mistrabel.session_create(SessionHandler, 2, raw.Address);
        using var peer = raw.Accept();

        // The arguments appear low byte first: 0x01020304 as 4, 3, 2, 1, then 5, 6000 as 0x70,
        // 0x17 and 7000 as 0x58, 0x1B.
        Assert.Equal(new byte[]
        {
            28, 0, 0, 0, RmiFrameKind.Hello, (byte)'M', (byte)'S', (byte)'T', (byte)'B', 1, 0,
            2, 0, 0, 0, 4, 3, 2, 1, 5, 0, 0, 0, 0x70, 0x17, 0, 0, 0x58, 0x1B, 0, 0, 0,
        }, peer.ReadFrame());
        peer.Write(Welcome);
        h.WaitFor(r => IsEvent(r, RmiEventType.Connect, 2), "connect");

        Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 2, 0x1234);
        Mistrabel.serialize_stream_writeint(5);
        Mistrabel.serialize_stream_writestring("hé");
        Mistrabel.outgoing_invokeasyncinamio(77, 2, "obj", "op");
        // The length is 27: the kind byte, 11 bytes up to the flags, 7 for the two names and 8 for
        // the values. The call number, 1 here, is 2 in the next call; 0x34, 0x12 is the 0x1234
        // given to the prepare.
        Assert.Equal(new byte[]
        {
            27, 0, 0, 0, RmiFrameKind.Call, 1, 0, 0, 0, 0x34, 0x12, 77, 0, 0, 0, 0,
            3, (byte)'o', (byte)'b', (byte)'j', 2, (byte)'o', (byte)'p',
            5, 0, 0, 0, 3, (byte)'h', 0xC3, 0xA9,
        }, peer.ReadFrame());

        Mistrabel.serialize_stream_setusebitmark(1);
        Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 2, 3);
        Mistrabel.serialize_stream_writeint(-1);
        Mistrabel.outgoing_invokeasyncinamif();
        // This form has no number or names to send, so it carries 0 and two empty names and sets
        // Numbered. The mark stands before the value, not before the names.
        Assert.Equal(new byte[]
        {
            19, 0, 0, 0, RmiFrameKind.Call, 2, 0, 0, 0, 3, 0, 0, 0, 0, 0, RmiFrameFlags.Marks | RmiFrameFlags.Numbered,
            0, 0, RmiMark.Int, 0xFF, 0xFF, 0xFF, 0xFF,
        }, peer.ReadFrame());

        Mistrabel.serialize_stream_setusebitmark(0);
        Mistrabel.outgoing_invokeasyncinamio(0, 2, "o", "p");
        // No prepare came before this call, so it has no handlers and goes out one-way. Index 15
        // is the flags byte, after 4 bytes of length, 1 of kind, 4 of call number, 2 and 4.
        Assert.Equal(RmiFrameFlags.OneWay, peer.ReadFrame()[15]);

        Mistrabel.session_abandon(2);
        var bye = peer.ReadFrame();
        Assert.Equal(RmiFrameKind.Bye, bye[4]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, bye[5..9]);
    }

    [Fact]
    public void ServerFrames_WrittenByHand_AreDeliveredAsDocumented()
    {
        using var raw = new RawServer();
        using var h = new RmiHarness(startServer: false);
        using var peer = Open(h, raw);
        Mistrabel.message_register_handler(MessageHandler, 0x0A0B);
        var read = new List<object?>();
        // The handlers read the shared stream inside the callback, where it holds the payload of
        // the frame being delivered.
        h.OnCallback(ResponseHandler, _ => read.Add(Mistrabel.serialize_stream_readint()));
        h.OnCallback(ExceptionHandler, _ =>
        {
            Mistrabel.serialize_stream_readexception(out string what, out int code);
            read.Add(what);
            read.Add(code);
            read.Add(Mistrabel.serialize_stream_readbyte());
        });
        h.OnCallback(MessageHandler, _ => read.Add(Marshal.PtrToStringUTF8(Mistrabel.serialize_stream_readstring())));

        // The two calls get the numbers 1 and 2, which the hand-written reply and exception below
        // have to repeat to reach their handlers.
        Mistrabel.outgoing_perpareinvoke(ResponseHandler, 0, 2, 0);
        Mistrabel.outgoing_invokeasyncinamio(0, 2, "a", "b");
        Mistrabel.outgoing_perpareinvoke(0, ExceptionHandler, 2, 0);
        Mistrabel.outgoing_invokeasyncinamio(0, 2, "a", "b");
        peer.ReadFrame();
        peer.ReadFrame();

        peer.Write(new byte[] { 10, 0, 0, 0, RmiFrameKind.Reply, 1, 0, 0, 0, 0, 42, 0, 0, 0 });
        peer.Write(new byte[] { 4, 0, 0, 0, 0x55, 1, 2, 3 });   // a kind of a later version
        // Here the code, -7, comes before the text, the reverse of what writeexception puts in a
        // stream. The handler still gets both from readexception, and then the 9 that follows
        // them.
        peer.Write(new byte[] { 15, 0, 0, 0, RmiFrameKind.Exception, 2, 0, 0, 0, 0, 0xF9, 0xFF, 0xFF, 0xFF, 3, (byte)'b', (byte)'a', (byte)'d', 9 });
        peer.Write(new byte[] { 10, 0, 0, 0, RmiFrameKind.Message, 0x0B, 0x0A, 0, 0, 0, 3, (byte)'h', (byte)'e', (byte)'y' });
        peer.Write(new byte[] { 10, 0, 0, 0, RmiFrameKind.Bye, 4, 0, 0, 0, 4, (byte)'d', (byte)'o', (byte)'n', (byte)'e' });

        var close = h.WaitFor(r => IsEvent(r, RmiEventType.Close, 2), "close");
        Assert.Equal(RmiEventCode.ClosedByServer, close.Code);
        Assert.Equal(new object?[] { 42, "bad", -7, (short)9, "hey" }, read);
        var exception = h.Records.Single(r => r.Kind == RmiCallbackKind.Exception);
        Assert.Equal((-7, "bad"), (exception.Code, exception.Text));
    }

    [Fact]
    public void AReplyForACallThatWasNeverMade_IsDropped()
    {
        using var raw = new RawServer();
        using var h = new RmiHarness(startServer: false);
        using var peer = Open(h, raw);
        peer.Write(new byte[] { 6, 0, 0, 0, RmiFrameKind.Reply, 99, 0, 0, 0, 0 });
        // A dropped reply raises no callback to wait for, so the log line shows that the frame was
        // handled. The single record left is the connect event from Open.
        h.PumpUntil(() => h.Log.Any(l => l.Contains("call 99")), "the stray reply to be logged");
        Assert.Single(h.Records);
    }
}
