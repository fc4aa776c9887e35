using System.Net;
using System.Net.Sockets;
using Platform.Rmi;

namespace Servers.Game;

/// <summary>
/// A loopback game server that speaks the RMI protocol (see <see cref="Mistrabel"/>): it accepts sessions on
/// 127.0.0.1, answers the sample calls of <see cref="GameOperations"/>, pushes messages and injects faults for tests
/// (drop every connection, delay replies, refuse or ignore handshakes, send bad frames). Start it in-process with
/// <see cref="Start"/> (port 0 picks a free port, read back from <see cref="Port"/>), or run the Servers program.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly List<GameServerSession> _sessions = new();
    private readonly object _lock = new();
    private int _lastId;
    private int _calls;
    private int _replyDelayMs;
    private volatile bool _rejectSessions;
    private volatile bool _silentHandshake;
    private volatile bool _stopped;

    private GameServer(TcpListener listener)
    {
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Binds 127.0.0.1:<paramref name="port"/> (0: any free port) and starts accepting.</summary>
    public static GameServer Start(int port = 0, Action<string>? log = null)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        var server = new GameServer(listener) { Log = log };
        var thread = new Thread(server.AcceptLoop) { IsBackground = true, Name = "game-accept" };
        thread.Start();
        return server;
    }

    public int Port { get; }

    /// <summary>"127.0.0.1:port", the address a client opens a session to.</summary>
    public string Address => "127.0.0.1:" + Port;

    /// <summary>Where the server writes what it does (called from its threads).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Delay before each reply and exception is sent, in milliseconds (0: none).</summary>
    public int ReplyDelayMs
    {
        get => Volatile.Read(ref _replyDelayMs);
        set => Volatile.Write(ref _replyDelayMs, value);
    }

    /// <summary>Answer every Hello with a Reject.</summary>
    public bool RejectSessions
    {
        get => _rejectSessions;
        set => _rejectSessions = value;
    }

    /// <summary>Answer no Hello at all.</summary>
    public bool SilentHandshake
    {
        get => _silentHandshake;
        set => _silentHandshake = value;
    }

    /// <summary>The bytes of frames a session may have waiting before its client counts as not reading (default 1 MiB).</summary>
    public long MaxQueuedBytes { get; set; } = 1L << 20;

    /// <summary>How long a session's queue may stay over <see cref="MaxQueuedBytes"/> before the session is dropped.</summary>
    public int StallTimeoutMs { get; set; } = 5000;

    /// <summary>How long a connection has for its complete Hello.</summary>
    public int HandshakeTimeoutMs { get; set; } = 10_000;

    /// <summary>How long a welcomed session may send nothing at all before it is dropped.</summary>
    public int IdleTimeoutMs { get; set; } = 300_000;

    /// <summary>Calls received so far.</summary>
    public int CallCount => Volatile.Read(ref _calls);

    /// <summary>The sessions whose connection is up and which were welcomed.</summary>
    public IReadOnlyList<GameServerSession> Sessions
    {
        get
        {
            lock (_lock)
                return _sessions.Where(s => s.Welcomed && !s.Closed).ToList();
        }
    }

    /// <summary>Pushes a message to every welcomed session.</summary>
    public void PushMessage(int command, Action<RmiBuffer>? write)
    {
        foreach (var session in Sessions)
            session.Push(command, write);
    }

    /// <summary>Ends every connection at once.</summary>
    public void DropSessions()
    {
        foreach (var session in Sessions)
            session.Drop();
    }

    /// <summary>Sends a bad frame to every welcomed session.</summary>
    public void SendGarbage(GarbageKind kind)
    {
        foreach (var session in Sessions)
            session.SendGarbage(kind);
    }

    /// <summary>Waits until at least <paramref name="count"/> sessions are welcomed; false on timeout.</summary>
    public bool WaitForSessions(int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (Sessions.Count < count)
        {
            if (DateTime.UtcNow > end)
                return false;
            Thread.Sleep(5);
        }
        return true;
    }

    public void Stop()
    {
        if (_stopped)
            return;
        _stopped = true;
        _listener.Stop();
        List<GameServerSession> all;
        lock (_lock)
            all = _sessions.ToList();
        foreach (var session in all)
            session.Drop();
    }

    public void Dispose() => Stop();

    internal void CountCall() => Interlocked.Increment(ref _calls);

    internal void Write(string text) => Log?.Invoke(text);

    internal void Remove(GameServerSession session)
    {
        lock (_lock)
            _sessions.Remove(session);
    }

    private void AcceptLoop()
    {
        while (!_stopped)
        {
            Socket socket;
            try
            {
                socket = _listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                break;
            }
            var session = new GameServerSession(this, socket, Interlocked.Increment(ref _lastId));
            lock (_lock)
            {
                if (_stopped)
                {
                    socket.Dispose();
                    break;
                }
                _sessions.Add(session);
            }
            session.Start();
        }
    }
}
