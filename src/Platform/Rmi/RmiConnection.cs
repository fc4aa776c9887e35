/*
 * Runs one client session over TCP, from name lookup to the event that reports its end. Start
 * launches Run, which connects and sends the Hello, starts WriteLoop on a second thread and stays
 * in ReadLoop, where Handle turns frames into events. Send and Abandon reach the writer through
 * _outgoing, and closing the socket is what wakes a thread blocked on the network. Start must be
 * called once per instance, because the fields hold a single socket, stream and reader.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Platform.Rmi;

/// <summary>
/// One session's TCP connection and its two background threads. The reader thread resolves, connects, sends the
/// Hello and then turns every frame it reads into an event on the library's queue; the writer thread writes the
/// frames that the main thread hands to <see cref="Send"/>. Neither calls anything else: they only queue.
///
/// Once <see cref="Abandon"/> has been called, or once the connection has reported its end, nothing more is
/// queued for it.
/// </summary>
internal sealed class RmiConnection
{
    /// <summary>
    /// A write stuck for five seconds throws, which ends WriteLoop; its closing Dispose then makes
    /// a blocked read fail too, so the loss gets reported.
    /// </summary>
    private const int SendTimeoutMs = 5000;

    private readonly string _host;
    private readonly int _port;
    private readonly byte[] _hello;
    private readonly RmiEventQueue _queue;
    /// <summary>
    /// Makes testing _abandoned and _ended one step with the queueing that depends on them, so no
    /// event can slip in behind the end event. Where both locks are needed, this one is taken
    /// before the queue's own.
    /// </summary>
    private readonly object _gate = new();
    private readonly BlockingCollection<byte[]> _outgoing = new();
    private Socket? _socket;
    private NetworkStream? _stream;
    /// <summary>
    /// Null until the Hello has been written. Run relies on that to tell a failed connect from a
    /// lost connection, and ReceivedBytes gives 0 until then.
    /// </summary>
    private RmiFrameReader? _reader;
    /// <summary>
    /// Set under _gate, yet ReadLoop polls it with a volatile read. That poll can run while the
    /// queue's lock is held, and Queue and End take the two locks in the opposite order, so taking
    /// _gate there could deadlock.
    /// </summary>
    private bool _abandoned;
    private bool _ended;
    /// <summary>
    /// Touched by the reader thread alone, in Handle, so it needs no lock.
    /// </summary>
    private bool _welcomed;
    private long _sent;

    public RmiConnection(int sessionType, string host, int port, byte[] hello, RmiEventQueue queue)
    {
        SessionType = sessionType;
        _host = host;
        _port = port;
        _hello = hello;
        _queue = queue;
    }

    public int SessionType { get; }

    public long SentBytes => Interlocked.Read(ref _sent);

    public long ReceivedBytes => Volatile.Read(ref _reader)?.BytesRead ?? 0;

    public bool Abandoned
    {
        get
        {
            lock (_gate)
                return _abandoned;
        }
    }

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "rmi-session-" + SessionType };
        thread.Start();
    }

    /// <summary>Hands a frame to the writer; false when the connection is abandoned or has ended.</summary>
    public bool Send(byte[] frame)
    {
        lock (_gate)
        {
            // CompleteAdding is called under this same lock, so Add cannot meet a completed
            // collection and throw. True means queued, not sent: a frame accepted while still
            // connecting waits until WriteLoop starts.
            if (_abandoned || _ended || _outgoing.IsAddingCompleted)
                return false;
            _outgoing.Add(frame);
            return true;
        }
    }

    /// <summary>Closes the connection from this side; with <paramref name="bye"/> the server is told first. Nothing more is queued.</summary>
    public void Abandon(byte[]? bye)
    {
        Socket? closeNow;
        lock (_gate)
        {
            if (_abandoned)
                return;
            _abandoned = true;
            // A stream that is set means a writer is running or about to be started by Run. It
            // drains what is queued, the Bye last, and then closes the socket itself; closing here
            // would cut those frames off.
            bool writing = _stream != null && !_outgoing.IsAddingCompleted;
            if (writing && bye != null && !_ended)
                _outgoing.Add(bye);
            _outgoing.CompleteAdding();
            // While connecting or when no writer runs, close at once; else the writer closes after the Bye.
            closeNow = writing ? null : _socket;
        }
        // Disposing the socket makes a Connect in progress throw, which frees the session thread
        // from its wait.
        closeNow?.Dispose();
    }

    private void Run()
    {
        try
        {
            // On false, Connect has either reported the failure through End or found the session
            // abandoned, so nothing is left to report here.
            if (!Connect())
                return;
            var writer = new Thread(WriteLoop) { IsBackground = true, Name = "rmi-writer-" + SessionType };
            writer.Start();
            ReadLoop();
        }
        catch (Exception e)
        {
            // Nothing may escape a worker thread: it would end the process.
            End(_reader == null ? RmiEventKind.ConnectFailed : RmiEventKind.Closed, _reader == null ? RmiEventCode.Refused : RmiEventCode.Lost, "session thread failed: " + e.Message);
            _socket?.Dispose();
        }
        finally
        {
            // However the session ended, the writer now leaves its loop once the queue is empty,
            // and Send returns false from here on. Completing a second time, after Abandon, has no
            // effect.
            lock (_gate)
                _outgoing.CompleteAdding();
        }
    }

    /// <summary>
    /// Tries the addresses in order and stops at the first that accepts both the connection and the
    /// Hello. If all fail, the event carries the last address's error: with two addresses, the
    /// second one's message.
    /// </summary>
    private bool Connect()
    {
        IPAddress[] addresses;
        try
        {
            addresses = IPAddress.TryParse(_host, out var literal) ? new[] { literal } : Dns.GetHostAddresses(_host);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            End(RmiEventKind.ConnectFailed, RmiEventCode.Unresolved, "cannot resolve " + _host + ": " + e.Message);
            return false;
        }
        if (addresses.Length == 0)
        {
            End(RmiEventKind.ConnectFailed, RmiEventCode.Unresolved, "no address for " + _host);
            return false;
        }

        string failure = "";
        foreach (var address in addresses)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            lock (_gate)
            {
                // Abandon may have run during the name lookup, when there was no socket for it to
                // close. Storing the socket under the same lock lets a later Abandon find it.
                if (_abandoned)
                {
                    socket.Dispose();
                    return false;
                }
                _socket = socket;
            }
            try
            {
                socket.Connect(new IPEndPoint(address, _port));
                socket.NoDelay = true;
                socket.SendTimeout = SendTimeoutMs;
                var stream = new NetworkStream(socket, ownsSocket: false);
                // Written here, before a writer exists, so the Hello is the first frame on the
                // wire even if Send has already queued others.
                stream.Write(_hello);
                Interlocked.Add(ref _sent, _hello.Length);
                lock (_gate)
                {
                    // From the moment _stream is set, Abandon leaves closing to the writer. An
                    // Abandon that came earlier is caught here, before a writer is started for a
                    // dead session.
                    if (_abandoned)
                    {
                        socket.Dispose();
                        return false;
                    }
                    Volatile.Write(ref _reader, new RmiFrameReader(stream));
                    _stream = stream;
                }
                return true;
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
            {
                // An Abandon that closed the socket also lands here. The next round's check then
                // returns false, or, after the last address, End sees _abandoned and adds nothing.
                failure = e.Message;
                socket.Dispose();
            }
        }
        End(RmiEventKind.ConnectFailed, RmiEventCode.Refused, "cannot connect to " + _host + ":" + _port + ": " + failure);
        return false;
    }

    private void WriteLoop()
    {
        var stream = _stream!;
        try
        {
            // Blocks while the collection is empty and ends once adding is complete and the rest
            // is written, so a Bye goes out after the frames queued before it.
            foreach (var frame in _outgoing.GetConsumingEnumerable())
            {
                stream.Write(frame);
                Interlocked.Add(ref _sent, frame.Length);
            }
            // Ends the sending direction after the last frame, so the server reads the Bye first
            // and then the end of the stream.
            _socket?.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // Whatever broke the connection, the reader notices it and reports it.
        }
        _socket?.Dispose();
    }

    private void ReadLoop()
    {
        var reader = _reader!;
        while (true)
        {
            // While the pump is behind, the next frame stays in the socket: TCP holds the server back.
            if (!_queue.WaitForRoom(() => Volatile.Read(ref _abandoned) || Volatile.Read(ref _ended)))
                break;
            RmiReadStatus status;
            byte kind;
            byte[] body;
            try
            {
                status = reader.Read(out kind, out body);
            }
            catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
            {
                End(RmiEventKind.Closed, RmiEventCode.Lost, "connection lost: " + e.Message);
                break;
            }
            // End is a close between two frames, Truncated a close after part of one had arrived;
            // hence the different codes, ClosedByServer and Lost.
            if (status == RmiReadStatus.End)
            {
                End(RmiEventKind.Closed, RmiEventCode.ClosedByServer, "closed by the server");
                break;
            }
            if (status == RmiReadStatus.Truncated)
            {
                End(RmiEventKind.Closed, RmiEventCode.Lost, "connection ended inside a frame");
                break;
            }
            if (status == RmiReadStatus.BadLength)
            {
                End(RmiEventKind.Closed, RmiEventCode.Protocol, "bad frame length from the server");
                break;
            }
            if (!Handle(kind, body))
                break;
        }
        _socket?.Dispose();
    }

    /// <summary>Queues what one frame says; false when the connection ends with it.</summary>
    private bool Handle(byte kind, byte[] body)
    {
        // Fields must be read in the order they have in the frame. The cases that check Failed do
        // so once, after their header reads, and what is left unread becomes the payload.
        var b = new RmiBuffer(body, marks: false);
        switch (kind)
        {
            case RmiFrameKind.Welcome:
            {
                // The values are dropped; reading them only proves that the body is long enough. A
                // second Welcome counts as a protocol error.
                b.ReadRawUInt16();
                b.ReadRawInt32();
                if (b.Failed || _welcomed)
                    return ProtocolError("bad welcome");
                _welcomed = true;
                Queue(new RmiEvent { Kind = RmiEventKind.Connected, Connection = this });
                return true;
            }
            case RmiFrameKind.Reject:
            {
                // The server's own number goes only into the text, while the event's code is
                // Rejected. The session ends whatever the body holds.
                int code = b.ReadRawInt32();
                string reason = b.ReadRawString();
                End(RmiEventKind.ConnectFailed, RmiEventCode.Rejected, "session rejected (" + code + "): " + reason);
                return false;
            }
            case RmiFrameKind.Reply:
            {
                uint callId = b.ReadRawUInt32();
                byte flags = b.ReadRawByte();
                if (b.Failed || !_welcomed)
                    return ProtocolError("bad reply");
                Queue(new RmiEvent { Kind = RmiEventKind.Reply, Connection = this, CallId = callId, Marks = (flags & RmiFrameFlags.Marks) != 0, Payload = b.Unread.ToArray() });
                return true;
            }
            case RmiFrameKind.Exception:
            {
                uint callId = b.ReadRawUInt32();
                byte flags = b.ReadRawByte();
                int code = b.ReadRawInt32();
                string what = b.ReadRawString();
                if (b.Failed || !_welcomed)
                    return ProtocolError("bad exception");
                Queue(new RmiEvent { Kind = RmiEventKind.Exception, Connection = this, CallId = callId, Code = code, Text = what, Marks = (flags & RmiFrameFlags.Marks) != 0, Payload = b.Unread.ToArray() });
                return true;
            }
            case RmiFrameKind.Message:
            {
                int command = b.ReadRawInt32();
                byte flags = b.ReadRawByte();
                if (b.Failed || !_welcomed)
                    return ProtocolError("bad message");
                Queue(new RmiEvent { Kind = RmiEventKind.Message, Connection = this, Command = command, Marks = (flags & RmiFrameFlags.Marks) != 0, Payload = b.Unread.ToArray() });
                return true;
            }
            case RmiFrameKind.Bye:
            {
                int code = b.ReadRawInt32();
                string reason = b.ReadRawString();
                End(RmiEventKind.Closed, RmiEventCode.ClosedByServer, "closed by the server (" + code + "): " + reason);
                return false;
            }
            case RmiFrameKind.Hello:
            case RmiFrameKind.Call:
                return ProtocolError("client frame from the server");
            default:
                return true; // a kind of a later version: skipped
        }
    }

    private bool ProtocolError(string what)
    {
        End(RmiEventKind.Closed, RmiEventCode.Protocol, what + " from the server");
        return false;
    }

    private void Queue(RmiEvent e)
    {
        lock (_gate)
        {
            if (_abandoned || _ended)
                return;
            _queue.Add(e);
        }
    }

    private void End(RmiEventKind kind, int code, string text)
    {
        lock (_gate)
        {
            // The first reason wins: once a Bye has been reported as ClosedByServer, a later
            // failure adds no second end event.
            if (_abandoned || _ended)
                return;
            _ended = true;
            _queue.Add(new RmiEvent { Kind = kind, Connection = this, Code = code, Text = text });
        }
    }
}
