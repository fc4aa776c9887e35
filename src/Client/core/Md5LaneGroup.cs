namespace Client;

/// <summary>
/// Eight MD5 lanes and the thread that runs them: each lane hashes one <see cref="Md5LaneJob"/> at a time, and every
/// step of the lane kernel advances all lanes that have bytes waiting, however many they are. A lane frees itself
/// when its job's digest is out or the job was dropped. The thread sleeps while no lane has bytes and ends once the
/// group is closed and empty.
/// </summary>
public sealed class Md5LaneGroup
{
    public const int Lanes = Md5Lanes.Lanes;

    // A step runs at most this many blocks (256 KiB a lane), so a lane that ends early frees its place soon.
    private const int MaxBlocks = 4096;
    private static readonly uint[] s_initial = [0x67452301u, 0xefcdab89u, 0x98badcfeu, 0x10325476u];

    private readonly Md5LaneEngine _engine;
    private readonly object _gate = new();
    private readonly List<Md5LaneJob> _incoming = new();
    private readonly Md5LaneJob?[] _lanes = new Md5LaneJob?[Lanes];
    private readonly uint[] _state = new uint[4 * Md5Lanes.Lanes];
    private readonly nint[] _data = new nint[Md5Lanes.Lanes];
    private readonly int[] _blocks = new int[Lanes];
    private readonly Thread _thread;
    private long _signals;
    private bool _closed;

    internal Md5LaneGroup(Md5LaneEngine engine, string name)
    {
        _engine = engine;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Jobs in a lane or waiting for one (counted by the engine, under its lock).</summary>
    internal int Count { get; set; }

    /// <summary>Takes a job into the next free lane.</summary>
    internal void Enqueue(Md5LaneJob job)
    {
        job.Join(this);
        lock (_gate)
        {
            _incoming.Add(job);
            _signals++;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Wakes the thread: a job of this group has bytes, an end or a drop waiting.</summary>
    internal void Signal()
    {
        lock (_gate)
        {
            _signals++;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Lets the thread end once every lane is empty.</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            long seen;
            lock (_gate)
            {
                seen = _signals;
                TakeIncoming();
            }
            bool worked;
            try
            {
                worked = Step();
            }
            catch (Exception e)
            {
                // Never expected; the jobs fail, so their owners fall back to hashing by themselves.
                Engine.Debug.LogException(e);
                FailAll();
                worked = false;
            }
            if (worked)
                continue;
            lock (_gate)
            {
                if (_signals != seen || _incoming.Count > 0)
                    continue;
                if (_closed && Array.TrueForAll(_lanes, lane => lane == null))
                    return;
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Moves waiting jobs into free lanes, each lane starting from the MD5 initial state.</summary>
    private void TakeIncoming()
    {
        for (int lane = 0; lane < Lanes && _incoming.Count > 0; lane++)
        {
            if (_lanes[lane] != null)
                continue;
            _lanes[lane] = _incoming[0];
            _incoming.RemoveAt(0);
            s_initial.CopyTo(_state.AsSpan(4 * lane));
        }
    }

    /// <summary>One kernel step over every lane with bytes waiting; false when no lane had any.</summary>
    private bool Step()
    {
        int blocks = int.MaxValue;
        for (int lane = 0; lane < Lanes; lane++)
        {
            _data[lane] = 0;
            _blocks[lane] = 0;
            Md5LaneJob? job = _lanes[lane];
            if (job == null)
                continue;
            if (job.IsDropped)
            {
                job.Release();
                Free(lane);
                continue;
            }
            int available = job.Available(out nint data);
            if (available > 0)
            {
                _data[lane] = data;
                _blocks[lane] = available;
                blocks = Math.Min(blocks, available);
            }
            else if (job.IsHashed)
            {
                job.Complete(_state.AsSpan(4 * lane, 4), failed: false);
                Free(lane);
            }
        }
        if (blocks == int.MaxValue)
            return false;
        Md5Lanes.Compress(_state, _data, Math.Min(blocks, MaxBlocks));
        for (int lane = 0; lane < Lanes; lane++)
        {
            if (_blocks[lane] > 0)
                _lanes[lane]!.Advance(Math.Min(blocks, MaxBlocks));
        }
        return true;
    }

    private void Free(int lane)
    {
        _lanes[lane] = null;
        _engine.Left(this);
    }

    private void FailAll()
    {
        List<Md5LaneJob> jobs;
        lock (_gate)
        {
            jobs = _incoming.ToList();
            _incoming.Clear();
        }
        for (int lane = 0; lane < Lanes; lane++)
        {
            if (_lanes[lane] is { } job)
                jobs.Add(job);
            _lanes[lane] = null;
        }
        foreach (Md5LaneJob job in jobs)
        {
            job.Release();
            job.Complete(s_initial, failed: true);
            _engine.Left(this);
        }
    }
}
