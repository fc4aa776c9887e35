namespace Platform.Rmi;

/// <summary>A session as the main thread sees it: its type, server, script handler, state and pending calls.</summary>
internal sealed class RmiSession
{
    private uint _nextCallId;

    public RmiSession(int type, int handler, string url, RmiConnection connection, long connectDeadline)
    {
        Type = type;
        Handler = handler;
        Url = url;
        Connection = connection;
        ConnectDeadline = connectDeadline;
    }

    public int Type { get; }

    /// <summary>The handler that receives every event of the session; 0 once the handlers were dropped.</summary>
    public int Handler { get; set; }

    /// <summary>The URL as the script gave it, handed back with every event.</summary>
    public string Url { get; }

    public RmiConnection Connection { get; }

    public RmiSessionState State { get; set; } = RmiSessionState.Connecting;

    /// <summary>When the session must be open, in <see cref="Environment.TickCount64"/> milliseconds.</summary>
    public long ConnectDeadline { get; }

    /// <summary>Sent calls by call id, in the order they were sent.</summary>
    public SortedDictionary<uint, RmiPendingCall> Pending { get; } = new();

    public uint NextCallId() => ++_nextCallId;

    /// <summary>Whether a pending call's deadline has passed.</summary>
    public bool HasPendingDueBy(long now)
    {
        // Walking a sorted dictionary makes garbage even when it is empty; this runs every frame.
        if (Pending.Count == 0)
            return false;
        foreach (var call in Pending.Values)
            if (call.Deadline != 0 && now >= call.Deadline)
                return true;
        return false;
    }

    /// <summary>Takes every pending call out, oldest first.</summary>
    public List<RmiPendingCall> TakePending()
    {
        var calls = Pending.Values.ToList();
        Pending.Clear();
        return calls;
    }
}
