using System.Net;
using System.Net.Sockets;

namespace Servers.Resource;

/// <summary>
/// A loopback HTTP/1.1 resource server: it serves the files of one folder (the folder the content tool writes for
/// the hot update) at "/" + their relative path, ignoring the query (the client adds "?v=" + MD5), with keep-alive
/// connections and a Content-Length on every answer. Dot files and paths that leave the folder answer 404.
/// <para>
/// For tests it records every request and applies fault rules (<see cref="AddFault"/>): a wrong body, 404 or
/// another status, a dropped connection, a stall before the headers or inside the body, a body without a length.
/// <see cref="BytesPerSecond"/> slows every body down so that a progress bar can be watched.
/// </para>
/// Start it in-process with <see cref="Start"/> (port 0 picks a free port, read back from <see cref="Port"/>), or run
/// the Servers program in its resource mode.
/// </summary>
public sealed class ResourceServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly object _lock = new();
    private readonly List<ResourceRequest> _requests = new();
    private readonly List<ResourceFaultRule> _rules = new();
    private readonly List<ResourceConnection> _connections = new();
    private readonly ManualResetEventSlim _stopped = new();
    private long _bytesPerSecond;
    private int _lastId;

    private ResourceServer(TcpListener listener, string root)
    {
        _listener = listener;
        Root = Path.GetFullPath(root);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Serves <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0: any free port).</summary>
    public static ResourceServer Start(string root, int port = 0, Action<string>? log = null)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        var server = new ResourceServer(listener, root) { Log = log };
        var thread = new Thread(server.AcceptLoop) { IsBackground = true, Name = "resource-accept" };
        thread.Start();
        return server;
    }

    /// <summary>The served folder, as a full path.</summary>
    public string Root { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/", the base URL a client puts before a relative path.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    /// <summary>Where the server writes what it does (called from its threads).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Body bytes sent per second and connection; 0 (the default) is no limit.</summary>
    public long BytesPerSecond
    {
        get => Interlocked.Read(ref _bytesPerSecond);
        set => Interlocked.Exchange(ref _bytesPerSecond, Math.Max(0, value));
    }

    /// <summary>Every request received so far, in order.</summary>
    public IReadOnlyList<ResourceRequest> Requests
    {
        get
        {
            lock (_lock)
                return _requests.ToArray();
        }
    }

    /// <summary>The number of requests received for <paramref name="path"/> (relative, without query).</summary>
    public int CountRequests(string path)
    {
        lock (_lock)
            return _requests.Count(r => r.Path == path);
    }

    /// <summary>Applies <paramref name="fault"/> to the next <paramref name="times"/> requests of
    /// <paramref name="path"/> ("*": any path; a negative count: every one). Rules are tried in the order added.</summary>
    public ResourceFaultRule AddFault(string path, ResourceFault fault, int times = 1, int statusCode = 500)
    {
        var rule = new ResourceFaultRule(path, fault, times, statusCode);
        lock (_lock)
            _rules.Add(rule);
        return rule;
    }

    public void ClearFaults()
    {
        lock (_lock)
            _rules.Clear();
    }

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests()
    {
        lock (_lock)
            _requests.Clear();
    }

    /// <summary>Waits until at least <paramref name="count"/> requests arrived; false on timeout.</summary>
    public bool WaitForRequests(int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_lock)
            {
                if (_requests.Count >= count)
                    return true;
            }
            if (DateTime.UtcNow > end)
                return false;
            Thread.Sleep(5);
        }
    }

    /// <summary>True once <see cref="Stop"/> ran; stalled answers end then.</summary>
    public bool IsStopped => _stopped.IsSet;

    /// <summary>Blocks a stalled answer until the server stops or <paramref name="limit"/> passes.</summary>
    internal void WaitWhileRunning(TimeSpan limit) => _stopped.Wait(limit);

    public void Stop()
    {
        if (_stopped.IsSet)
            return;
        _stopped.Set();
        _listener.Stop();
        List<ResourceConnection> all;
        lock (_lock)
            all = _connections.ToList();
        foreach (var connection in all)
            connection.Close();
    }

    public void Dispose() => Stop();

    internal void Write(string text) => Log?.Invoke(text);

    /// <summary>Records the request and picks the fault that applies to it (consuming one use of its rule).</summary>
    internal ResourceFaultRule? Record(ResourceRequest request)
    {
        lock (_lock)
        {
            _requests.Add(request);
            foreach (var rule in _rules)
            {
                if (!rule.Matches(request.Path))
                    continue;
                if (rule.Remaining > 0)
                    rule.Remaining--;
                return rule;
            }
            return null;
        }
    }

    /// <summary>The full path of a served file for a decoded relative path, or null when the path is not one this
    /// server hands out (empty, "." or ".." segments, dot files, backslashes, outside the root, no such file).</summary>
    internal string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0'))
            return null;
        foreach (string segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment.StartsWith('.'))
                return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        string prefix = Path.TrimEndingDirectorySeparator(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || !File.Exists(full))
            return null;
        return full;
    }

    internal void Remove(ResourceConnection connection)
    {
        lock (_lock)
            _connections.Remove(connection);
    }

    private void AcceptLoop()
    {
        while (!_stopped.IsSet)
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
            var connection = new ResourceConnection(this, socket, Interlocked.Increment(ref _lastId));
            lock (_lock)
            {
                if (_stopped.IsSet)
                {
                    socket.Dispose();
                    break;
                }
                _connections.Add(connection);
            }
            connection.Start();
        }
    }
}
