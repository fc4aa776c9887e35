using System.Net.Sockets;
using Platform.Rmi;

namespace Servers.Game;

/// <summary>
/// One client connection of the <see cref="GameServer"/>: it reads the Hello, welcomes (or rejects) the session and
/// then answers calls through <see cref="GameOperations"/>.
/// <para>
/// Frames (replies, delayed replies, pushes and relays from other sessions) go into a bounded queue that a writer
/// thread of the session's own sends, so nothing ever waits on a slow client: a client that stops reading only
/// fills its own queue. A session whose writes make no progress for <see cref="GameServer.StallTimeoutMs"/>, whose
/// queue stays over <see cref="GameServer.MaxQueuedBytes"/> that long, or reaches four times that bound, is dropped
/// (and logged). A Hello must
/// be complete within <see cref="GameServer.HandshakeTimeoutMs"/>, and a session from which nothing arrives for
/// <see cref="GameServer.IdleTimeoutMs"/> is dropped.
/// </para>
/// </summary>
public sealed class GameServerSession
{
    private readonly GameServer _server;
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly object _writeLock = new();
    private readonly Queue<byte[]> _outgoing = new();
    private long _queuedBytes;
    private long _fullSince;
    private readonly int[] _info = new int[4];
    private volatile bool _closed;
    private volatile bool _welcomed;
    private volatile bool _marks;

    internal GameServerSession(GameServer server, Socket socket, int id)
    {
        _server = server;
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: false);
        Id = id;
    }

    public int Id { get; }

    /// <summary>The name the session logged in with; null before its log-in.</summary>
    public string? UserName { get; set; }

    /// <summary>The session type the client named in its Hello.</summary>
    public int SessionType { get; private set; }

    /// <summary>The four numbers of the client's Hello.</summary>
    public IReadOnlyList<int> Info => _info;

    /// <summary>Whether the client writes marked values (from its Hello, then from its latest call).</summary>
    public bool Marks => _marks;

    public bool Welcomed => _welcomed;

    public bool Closed => _closed;

    /// <summary>Bytes of frames waiting to be sent to the client.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    internal void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "game-session-" + Id };
        thread.Start();
        try
        {
            _socket.SendTimeout = _server.StallTimeoutMs;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The server stopped meanwhile: the threads below end at once.
        }
        new Thread(WriteLoop) { IsBackground = true, Name = "game-writer-" + Id }.Start();
        int handshake = _server.HandshakeTimeoutMs;
        _ = Task.Delay(handshake).ContinueWith(_ =>
        {
            if (!_welcomed && !_closed)
            {
                _server.Write("session " + Id + ": no complete Hello within " + handshake + " ms, dropped");
                Drop();
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Ends the connection at once, with no frame.</summary>
    public void Drop()
    {
        _closed = true;
        lock (_writeLock)
            Monitor.PulseAll(_writeLock);
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        _socket.Dispose();
    }

    /// <summary>Sends a Bye and closes.</summary>
    public void Bye(int code, string reason)
    {
        var frame = RmiFrames.Begin(RmiFrameKind.Bye);
        frame.WriteRawInt32(code);
        frame.WriteRawString(reason);
        Send(RmiFrames.End(frame)!);
        Flush();
        Drop();
    }

    /// <summary>Waits (a second at most) until the writer has sent every queued frame.</summary>
    private void Flush()
    {
        var end = Environment.TickCount64 + 1000;
        lock (_writeLock)
        {
            while (_outgoing.Count > 0 && !_closed && Environment.TickCount64 < end)
                Monitor.Wait(_writeLock, 10);
        }
    }

    /// <summary>Pushes a message; <paramref name="write"/> writes its payload (in the client's mode).</summary>
    public void Push(int command, Action<RmiBuffer>? write)
    {
        var frame = RmiFrames.Begin(RmiFrameKind.Message);
        frame.WriteRawInt32(command);
        frame.WriteRawByte(_marks ? RmiFrameFlags.Marks : (byte)0);
        WritePayload(frame, _marks, write);
        Send(RmiFrames.End(frame)!);
    }

    /// <summary>Answers a call; <paramref name="write"/> writes the result (in the call's mode). One-way calls get nothing.</summary>
    public void Reply(GameCall call, Action<RmiBuffer>? write)
    {
        if (call.OneWay)
            return;
        var frame = RmiFrames.Begin(RmiFrameKind.Reply);
        frame.WriteRawUInt32(call.CallId);
        frame.WriteRawByte(call.Marks ? RmiFrameFlags.Marks : (byte)0);
        WritePayload(frame, call.Marks, write);
        SendReply(RmiFrames.End(frame)!);
    }

    /// <summary>Answers a call with the given argument bytes unchanged.</summary>
    public void ReplyRaw(GameCall call, ReadOnlySpan<byte> payload)
    {
        if (call.OneWay)
            return;
        var frame = RmiFrames.Begin(RmiFrameKind.Reply, payload.Length + 8);
        frame.WriteRawUInt32(call.CallId);
        frame.WriteRawByte(call.Marks ? RmiFrameFlags.Marks : (byte)0);
        frame.WriteRawBytes(payload);
        SendReply(RmiFrames.End(frame)!);
    }

    /// <summary>Raises an exception for a call; <paramref name="write"/> may add a payload.</summary>
    public void Raise(GameCall call, int code, string what, Action<RmiBuffer>? write = null)
    {
        if (call.OneWay)
            return;
        var frame = RmiFrames.Begin(RmiFrameKind.Exception);
        frame.WriteRawUInt32(call.CallId);
        frame.WriteRawByte(call.Marks ? RmiFrameFlags.Marks : (byte)0);
        frame.WriteRawInt32(code);
        frame.WriteRawString(what);
        WritePayload(frame, call.Marks, write);
        SendReply(RmiFrames.End(frame)!);
    }

    /// <summary>Sends a bad frame of the given kind (see <see cref="GarbageKind"/>).</summary>
    public void SendGarbage(GarbageKind kind)
    {
        var bytes = new RmiBuffer();
        switch (kind)
        {
            case GarbageKind.BadLength:
                bytes.WriteRawUInt32(0xFFFFFFFF);
                bytes.WriteRawBytes("garbage"u8);
                break;
            case GarbageKind.ZeroLength:
                bytes.WriteRawUInt32(0);
                break;
            case GarbageKind.ShortReply:
                bytes.WriteRawUInt32(3);
                bytes.WriteRawByte(RmiFrameKind.Reply);
                bytes.WriteRawUInt16(7);
                break;
            case GarbageKind.UnknownKind:
                bytes.WriteRawUInt32(6);
                bytes.WriteRawByte(0x7E);
                bytes.WriteRawBytes("later"u8);
                break;
            case GarbageKind.ClientKind:
            {
                var frame = RmiFrames.Begin(RmiFrameKind.Call);
                frame.WriteRawUInt32(1);
                frame.WriteRawUInt16(0);
                frame.WriteRawInt32(0);
                frame.WriteRawByte(0);
                frame.WriteRawString("client");
                frame.WriteRawString("call");
                bytes.WriteRawBytes(RmiFrames.End(frame)!);
                break;
            }
            case GarbageKind.CutFrame:
                bytes.WriteRawUInt32(100);
                bytes.WriteRawByte(RmiFrameKind.Reply);
                bytes.WriteRawBytes("012345678"u8);
                Send(bytes.ToArray());
                Flush();
                Thread.Sleep(20);
                Drop();
                return;
        }
        Send(bytes.ToArray());
    }

    private void SendReply(byte[] frame)
    {
        int delay = _server.ReplyDelayMs;
        if (delay <= 0)
        {
            Send(frame);
            return;
        }
        _ = Task.Delay(delay).ContinueWith(_ => Send(frame), TaskScheduler.Default);
    }

    private static void WritePayload(RmiBuffer frame, bool marks, Action<RmiBuffer>? write)
    {
        if (write == null)
            return;
        var payload = new RmiBuffer { WriteMarks = marks };
        write(payload);
        frame.WriteRawBytes(payload.Content);
    }

    /// <summary>Queues a frame for the writer; never waits. A client that reads nothing for too long is dropped.</summary>
    internal void Send(byte[]? frame)
    {
        if (_closed)
            return;
        if (frame == null)
        {
            _server.Write("session " + Id + ": a frame longer than the protocol allows was not sent");
            return;
        }
        string? drop = null;
        lock (_writeLock)
        {
            long bound = _server.MaxQueuedBytes;
            long now = Environment.TickCount64;
            if (_queuedBytes >= bound)
            {
                if (_fullSince == 0)
                    _fullSince = now;
                if (now - _fullSince >= _server.StallTimeoutMs || _queuedBytes + frame.Length > 4 * bound)
                    drop = "session " + Id + ": the client reads nothing (" + _queuedBytes + " bytes waiting), dropped";
            }
            if (drop == null)
            {
                _outgoing.Enqueue(frame);
                _queuedBytes += frame.Length;
                Monitor.PulseAll(_writeLock);
            }
        }
        if (drop != null)
        {
            _server.Write(drop);
            Drop();
        }
    }

    /// <summary>Sends the queued frames, in order, until the session closes.</summary>
    private void WriteLoop()
    {
        while (true)
        {
            byte[] frame;
            lock (_writeLock)
            {
                while (_outgoing.Count == 0 && !_closed)
                    Monitor.Wait(_writeLock);
                if (_outgoing.Count == 0)
                    return;
                frame = _outgoing.Peek();
            }
            try
            {
                _stream.Write(frame);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // A write that cannot go on for the stall time: the client reads nothing.
                if (!_closed)
                    _server.Write("session " + Id + ": the client reads nothing (" + QueuedBytes + " bytes waiting), dropped");
                Drop();
                return;
            }
            lock (_writeLock)
            {
                _outgoing.Dequeue();
                _queuedBytes -= frame.Length;
                if (_queuedBytes < _server.MaxQueuedBytes)
                    _fullSince = 0;
                Monitor.PulseAll(_writeLock);
            }
        }
    }

    private void Run()
    {
        try
        {
            var reader = new RmiFrameReader(_stream);
            if (!Handshake(reader))
                return;
            // From now on a client that sends nothing at all for the idle time is dropped.
            _socket.ReceiveTimeout = _server.IdleTimeoutMs;
            while (!_closed)
            {
                var status = reader.Read(out byte kind, out byte[] body);
                if (status != RmiReadStatus.Frame)
                    break;
                if (kind == RmiFrameKind.Bye)
                    break;
                if (kind != RmiFrameKind.Call)
                    continue;
                var call = ReadCall(body);
                if (call == null)
                {
                    _server.Write("session " + Id + ": bad call frame");
                    break;
                }
                _marks = call.Marks;
                _server.CountCall();
                GameOperations.Dispatch(_server, this, call);
            }
        }
        catch (Exception e)
        {
            if (e is not (IOException or SocketException or ObjectDisposedException))
                _server.Write("session " + Id + " failed: " + e.Message);
        }
        finally
        {
            Drop();
            _server.Remove(this);
        }
    }

    private bool Handshake(RmiFrameReader reader)
    {
        if (reader.Read(out byte kind, out byte[] body) != RmiReadStatus.Frame || kind != RmiFrameKind.Hello)
            return false;
        var b = new RmiBuffer(body, marks: false);
        if (!b.Take(4, out var magic) || !magic.SequenceEqual(RmiProtocol.Magic))
            return false;
        ushort version = b.ReadRawUInt16();
        SessionType = b.ReadRawInt32();
        for (int i = 0; i < 4; i++)
            _info[i] = b.ReadRawInt32();
        _marks = (b.ReadRawByte() & RmiFrameFlags.Marks) != 0;
        if (b.Failed || version != RmiProtocol.Version)
            return false;

        if (_server.SilentHandshake)
        {
            // Say nothing: the client's connect timeout has to end it.
            while (reader.Read(out _, out _) == RmiReadStatus.Frame)
            {
            }
            return false;
        }
        if (_server.RejectSessions)
        {
            var reject = RmiFrames.Begin(RmiFrameKind.Reject);
            reject.WriteRawInt32(GameServerCodes.SessionsRefused);
            reject.WriteRawString("sessions are refused");
            Send(RmiFrames.End(reject)!);
            Flush();
            return false;
        }
        var welcome = RmiFrames.Begin(RmiFrameKind.Welcome);
        welcome.WriteRawUInt16(RmiProtocol.Version);
        welcome.WriteRawInt32(Id);
        Send(RmiFrames.End(welcome)!);
        _welcomed = true;
        _server.Write("session " + Id + " (type " + SessionType + ") welcomed");
        return true;
    }

    private static GameCall? ReadCall(byte[] body)
    {
        var b = new RmiBuffer(body, marks: false);
        uint callId = b.ReadRawUInt32();
        ushort identity = b.ReadRawUInt16();
        int backObject = b.ReadRawInt32();
        byte flags = b.ReadRawByte();
        string objectName = b.ReadRawString();
        string operation = b.ReadRawString();
        if (b.Failed)
            return null;
        var arguments = new RmiBuffer(b.Unread, (flags & RmiFrameFlags.Marks) != 0) { WriteMarks = (flags & RmiFrameFlags.Marks) != 0 };
        return new GameCall(callId, identity, backObject, flags, objectName, operation, arguments);
    }
}
