/*
 * Checks that one badly behaved client cannot hold up the game server or keep its connection
 * forever. HandClient speaks the wire format over a plain socket, so a test can stop reading or
 * send half a frame, which the real client library would not do. The first test pairs such a
 * client with a normal harness session and times its chat; the second uses only hand-written
 * clients. Both shorten the server's limits before any client connects and end by checking that
 * the bad connections were closed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Platform.Rmi;
using Servers.Game;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

/// <summary>The game server against clients that stop reading, drip their Hello or say nothing.</summary>
[Collection(RmiCollection.Name)]
public class ServerIsolationTests
{
    /// <summary>A client written by hand: a socket that sends what it is told and reads only when asked.</summary>
    private sealed class HandClient : IDisposable
    {
        public Socket Socket { get; } = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        public HandClient(GameServer server, int receiveBuffer = 0)
        {
            // Zero keeps the system's buffer size. A small buffer is set before connecting, so
            // that it already limits the window the connection starts with, and the server's sends
            // back up early.
            if (receiveBuffer > 0)
                Socket.ReceiveBufferSize = receiveBuffer;
            Socket.Connect(IPAddress.Loopback, server.Port);
            Socket.ReceiveTimeout = 5000;
        }

        public void Hello()
        {
            // 32 is the size of the whole frame: 4 bytes of prefix, 1 of kind, 4 of magic, 2 of
            // version, 4 of session type, 16 for the four info values and 1 last byte.
            var frame = RmiFrames.Begin(RmiFrameKind.Hello, 32);
            frame.WriteRawBytes(RmiProtocol.Magic);
            frame.WriteRawUInt16(RmiProtocol.Version);
            frame.WriteRawInt32(1);
            for (int i = 0; i < 4; i++)
                frame.WriteRawInt32(0);
            frame.WriteRawByte(0);
            Socket.Send(RmiFrames.End(frame)!);
        }

        public void Call(uint id, string operation, string argument)
        {
            // The fields are read by position, so their order matters: id, identity, back object,
            // flags, object, operation and then the arguments.
            var frame = RmiFrames.Begin(RmiFrameKind.Call);
            frame.WriteRawUInt32(id);
            frame.WriteRawUInt16(0);
            frame.WriteRawInt32(0);
            frame.WriteRawByte(0);
            frame.WriteRawString(GameOperations.SampleObject);
            frame.WriteRawString(operation);
            frame.WriteRawString(argument);
            Socket.Send(RmiFrames.End(frame)!);
        }

        /// <summary>Whether the server closed the connection (reads until the end, for at most the timeout).</summary>
        public bool ClosedWithin(int ms)
        {
            var clock = Stopwatch.StartNew();
            var buffer = new byte[65536];
            // The short timeout lets the loop look at the clock between reads. Data still in the
            // buffers is read and thrown away first, since the end of the connection shows only
            // behind it.
            Socket.ReceiveTimeout = 200;
            while (clock.ElapsedMilliseconds < ms)
            {
                try
                {
                    if (Socket.Receive(buffer) == 0)
                        return true;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
                {
                }
                catch (SocketException)
                {
                    // An error other than a timeout, such as a reset, also means that the
                    // connection is gone.
                    return true;
                }
            }
            return false;
        }

        public void Dispose() => Socket.Dispose();
    }

    [Fact]
    public void A_client_that_stops_reading_does_not_stop_a_second_clients_chat_and_is_dropped()
    {
        using var h = new RmiHarness();
        GameServer server = h.Server!;
        // Four chat lines of 16000 characters come to 64000 bytes and nearly fill this 65536-byte
        // queue, so the limit is reached early in the loop.
        server.MaxQueuedBytes = 64 * 1024;
        server.StallTimeoutMs = 1000;
        var logged = new List<string>();
        // The server can log from its own threads, so the list is locked here and again where it
        // is checked.
        server.Log = line => { lock (logged) logged.Add(line); };

        // The stuck client logs in, then never reads again.
        using var stuck = new HandClient(server, receiveBuffer: 4096);
        stuck.Hello();
        stuck.Call(1, "login", "stuck");
        // Waiting here makes the stuck client the server's first session before the harness
        // connects, which the log check for "session 1" relies on.
        Assert.True(server.WaitForSessions(1, TimeSpan.FromSeconds(5)));

        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, GameOperations.ChatCommand);
        h.Call("login", () => Mistrabel.serialize_stream_writestring("bee"));
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "the log-in reply");

        // Chat lines big enough to fill the stuck client's socket and queue quickly.
        string line = new string('x', 16000);
        var slowest = TimeSpan.Zero;
        for (int i = 0; i < 200; i++)
        {
            // Counting first makes the wait end on the relay of this very line, so each round trip
            // is timed alone.
            int before = h.Records.Count(r => r.Kind == RmiCallbackKind.Message);
            var clock = Stopwatch.StartNew();
            h.Call("chat", () => Mistrabel.serialize_stream_writestring(line));
            h.PumpUntil(() => h.Records.Count(r => r.Kind == RmiCallbackKind.Message) > before, "chat line " + i + " relayed back", 3000);
            slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
        }

        // The limit equals the stall timeout of 1000 ms. A server that blocked on the stuck client
        // until dropping it would make at least one round trip that slow.
        Assert.True(slowest < TimeSpan.FromSeconds(1), "the slowest chat round trip took " + slowest);
        var wait = Stopwatch.StartNew();
        while (server.Sessions.Count > 1 && wait.ElapsedMilliseconds < 5000)
            Thread.Sleep(20);
        Assert.Single(server.Sessions);
        lock (logged)
            Assert.Contains(logged, l => l.Contains("session 1: the client reads nothing"));
        Assert.True(stuck.ClosedWithin(5000), "the stuck client's connection stayed open");
    }

    [Fact]
    public void A_dripped_hello_and_an_idle_session_are_timed_out()
    {
        using var server = GameServer.Start();
        server.HandshakeTimeoutMs = 500;
        server.IdleTimeoutMs = 700;

        using var dripping = new HandClient(server);
        // The prefix announces 28 bytes, but only the kind byte follows, so 27 bytes of the Hello
        // stay missing and the handshake cannot finish.
        dripping.Socket.Send([28, 0, 0, 0, RmiFrameKind.Hello]);
        using var idle = new HandClient(server);
        idle.Hello();
        // Only the idle client completes its Hello, so it alone counts as a session here.
        Assert.True(server.WaitForSessions(1, TimeSpan.FromSeconds(5)));

        Assert.True(dripping.ClosedWithin(3000), "the dripped Hello was held");
        Assert.True(idle.ClosedWithin(3000), "the idle session was held");
        Assert.Empty(server.Sessions);
    }
}
