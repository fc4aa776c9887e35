namespace Client;

/// <summary>
/// The MD5 of downloads, hashed in AVX2 lanes by groups of eight (<see cref="Md5LaneGroup"/>), each with a thread of
/// its own, so that a downloader hands its body over as it arrives and goes on to the next file while the lanes catch
/// up. One lane kernel step costs about what one stream's step costs on its own, so a full group hashes eight files
/// for the processor time of one. A file alone in a lane is hashed more slowly than by the system MD5, but the files
/// of a download overlap in the lanes (a download goes on to its next file while the lanes finish the last), so a run
/// of many files gains at every thread count.
/// <para>
/// Memory stays bounded: pieces are rented from a fixed budget (<see cref="PiecesPerLane"/> per lane) and come back
/// as soon as they are hashed, and <see cref="Begin"/> waits while every lane is taken, so every rented piece
/// belongs to a job in a lane and is hashed without waiting for anything else.
/// </para>
/// Every download of the run calls <see cref="Leave"/> once when it is done with the engine; after the last one the
/// group threads end.
/// </summary>
public sealed class Md5LaneEngine
{
    public const int PieceSize = 256 * 1024;
    public const int PiecesPerLane = 4;

    private readonly object _lock = new();
    private readonly Md5LaneGroup[] _groups;
    private readonly Stack<byte[]> _free = new();
    private readonly int _capacity;
    private int _allocated;
    private int _members;

    private Md5LaneEngine(int groups, int members)
    {
        _members = members;
        _capacity = groups * Md5LaneGroup.Lanes * PiecesPerLane;
        _groups = new Md5LaneGroup[groups];
        for (int i = 0; i < groups; i++)
            _groups[i] = new Md5LaneGroup(this, "resource-md5-lanes-" + (i + 1));
    }

    public static bool IsSupported => Md5Lanes.IsSupported;

    /// <summary>An engine for <paramref name="downloads"/> concurrent downloads (at least one), each of which must
    /// <see cref="Leave"/> it; null when the processor has no AVX2. One group of eight lanes for every four downloads,
    /// so each has about two files in the lanes at once.</summary>
    public static Md5LaneEngine? For(int downloads) =>
        IsSupported && downloads > 0 ? new Md5LaneEngine((downloads + 3) / 4, downloads) : null;

    /// <summary>Starts the MD5 of one download in the group with the most free lanes; waits while none is free.</summary>
    public Md5LaneJob Begin()
    {
        Md5LaneGroup group;
        lock (_lock)
        {
            while (true)
            {
                group = _groups[0];
                foreach (Md5LaneGroup candidate in _groups)
                {
                    if (candidate.Count < group.Count)
                        group = candidate;
                }
                if (group.Count < Md5LaneGroup.Lanes)
                    break;
                Monitor.Wait(_lock);
            }
            group.Count++;
        }
        var job = new Md5LaneJob(this);
        group.Enqueue(job);
        return job;
    }

    /// <summary>One download is done with the engine; after the last, the lane threads end.</summary>
    public void Leave()
    {
        bool last;
        lock (_lock)
            last = --_members == 0;
        if (last)
        {
            foreach (Md5LaneGroup group in _groups)
                group.Close();
        }
    }

    /// <summary>A piece buffer (pinned); waits while the whole budget holds bytes not yet hashed.</summary>
    internal byte[] Rent()
    {
        lock (_lock)
        {
            while (true)
            {
                if (_free.Count > 0)
                    return _free.Pop();
                if (_allocated < _capacity)
                {
                    _allocated++;
                    return GC.AllocateArray<byte>(PieceSize, pinned: true);
                }
                Monitor.Wait(_lock);
            }
        }
    }

    internal void Return(byte[] piece)
    {
        lock (_lock)
        {
            _free.Push(piece);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>A lane of <paramref name="group"/> is free again.</summary>
    internal void Left(Md5LaneGroup group)
    {
        lock (_lock)
        {
            group.Count--;
            Monitor.PulseAll(_lock);
        }
    }
}
