using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Client;

/// <summary>
/// The MD5 of one download, hashed in a lane of an <see cref="Md5LaneEngine"/> while its owner goes on: the owner
/// hands the body over piece by piece as it arrives (<see cref="Add"/>, in buffers rented from the engine), ends it
/// with <see cref="End"/> and reads the digest later with <see cref="Wait"/>, or gives the job up with
/// <see cref="Drop"/>. The owner's side belongs to one thread; the hashing side (<see cref="Available"/>,
/// <see cref="Advance"/>) to the lane group's thread.
/// </summary>
public sealed class Md5LaneJob
{
    private const int BlockSize = Md5Lanes.BlockSize;

    private readonly Md5LaneEngine _engine;
    private readonly Queue<(byte[] Buffer, int Start, int Count, bool Rented)> _pieces = new();
    // The carry (a block gathered across the end of a piece) in bytes 0-63, the padding of the end from byte 64.
    private readonly byte[] _tail = GC.AllocateArray<byte>(3 * BlockSize, pinned: true);
    private readonly byte[] _digest = new byte[16];
    private Action? _hashed;
    private Md5LaneGroup? _group;
    private long _length;
    private bool _ended;
    // Set once the lanes gave the job up (dropped or failed): a piece handed over later goes straight back.
    private bool _released;
    private volatile bool _dropped;
    private bool _done;
    private bool _failed;
    // Hashing side: where the lane reads in the oldest piece, and how many bytes the carry holds.
    private int _offset;
    private int _carried;

    internal Md5LaneJob(Md5LaneEngine engine) => _engine = engine;

    /// <summary>A buffer to read the next piece into; waits while the engine's buffers all hold bytes not hashed.</summary>
    public byte[] Rent() => _engine.Rent();

    /// <summary>Hands over the first <paramref name="count"/> bytes of <paramref name="piece"/> (a rented buffer, which
    /// the engine takes back once they are hashed).</summary>
    public void Add(byte[] piece, int count)
    {
        if (count <= 0)
        {
            _engine.Return(piece);
            return;
        }
        _length += count;
        bool taken;
        lock (_pieces)
        {
            taken = !_released;
            if (taken)
                _pieces.Enqueue((piece, 0, count, true));
        }
        if (taken)
            _group?.Signal();
        else
            _engine.Return(piece); // the lanes gave the job up; its digest says so
    }

    /// <summary>Ends the bytes: the padding follows them, and the digest becomes ready once the lane reached it.</summary>
    public void End()
    {
        // The padding: 0x80, zeros up to 8 bytes before a block edge, then the length in bits.
        int count = (int)(BlockSize - ((_length + 8) % BlockSize)) + 8;
        Span<byte> padding = _tail.AsSpan(BlockSize, count);
        padding.Clear();
        padding[0] = 0x80;
        BinaryPrimitives.WriteUInt64LittleEndian(padding[^8..], (ulong)_length * 8);
        lock (_pieces)
        {
            _pieces.Enqueue((_tail, BlockSize, count, false));
            _ended = true;
        }
        _group?.Signal();
    }

    /// <summary>Gives the job up: its lane and its buffers go back without a digest.</summary>
    public void Drop()
    {
        _dropped = true;
        _group?.Signal();
    }

    /// <summary>Runs <paramref name="hashed"/> once the digest is out (or the lanes failed the job): on the lanes'
    /// thread, or at once on this one when that already happened. It should be short; what it throws is logged.</summary>
    public void OnHashed(Action hashed)
    {
        lock (_digest)
        {
            if (!_done)
            {
                _hashed = hashed;
                return;
            }
        }
        Run(hashed);
    }

    /// <summary>Waits for the digest of the bytes handed over; false when the lanes could not hash them.</summary>
    public bool Wait(Span<byte> digest)
    {
        lock (_digest)
        {
            while (!_done)
                Monitor.Wait(_digest);
        }
        _digest.CopyTo(digest);
        return !_failed;
    }

    /// <summary>True once <see cref="Wait"/> returns at once.</summary>
    public bool IsDone => Volatile.Read(ref _done);

    internal bool IsDropped => _dropped;

    /// <summary>Joins the group whose lane hashes the job (before the owner gets it).</summary>
    internal void Join(Md5LaneGroup group) => _group = group;

    /// <summary>True when every byte and the padding are hashed.</summary>
    internal bool IsHashed
    {
        get
        {
            lock (_pieces)
                return _ended && _pieces.Count == 0 && _carried == 0;
        }
    }

    /// <summary>
    /// The next run of whole blocks the lane can hash: its address in <paramref name="data"/>, its number of blocks
    /// returned (0 while the lane waits for bytes). Bytes that do not fill a block at the end of a piece are gathered
    /// in the carry, and a piece goes back to the engine as soon as the lane has read all of it.
    /// </summary>
    internal int Available(out nint data)
    {
        data = 0;
        while (true)
        {
            if (_carried == BlockSize)
            {
                data = Marshal.UnsafeAddrOfPinnedArrayElement(_tail, 0);
                return 1;
            }
            (byte[] Buffer, int Start, int Count, bool Rented) piece;
            lock (_pieces)
            {
                if (_pieces.Count == 0)
                    return 0;
                piece = _pieces.Peek();
            }
            int left = piece.Count - _offset;
            if (_carried == 0 && left >= BlockSize)
            {
                data = Marshal.UnsafeAddrOfPinnedArrayElement(piece.Buffer, piece.Start + _offset);
                return left / BlockSize;
            }
            int take = Math.Min(BlockSize - _carried, left);
            piece.Buffer.AsSpan(piece.Start + _offset, take).CopyTo(_tail.AsSpan(_carried));
            _carried += take;
            _offset += take;
            if (_offset == piece.Count)
                GiveBack();
        }
    }

    /// <summary>The lane hashed <paramref name="blocks"/> blocks of the run <see cref="Available"/> gave.</summary>
    internal void Advance(int blocks)
    {
        if (_carried == BlockSize)
        {
            _carried = 0;
            return;
        }
        _offset += blocks * BlockSize;
        int count;
        lock (_pieces)
            count = _pieces.Peek().Count;
        if (_offset == count)
            GiveBack();
    }

    /// <summary>Publishes the digest (the lane's four state words), or a failure, and wakes the owner.</summary>
    internal void Complete(ReadOnlySpan<uint> state, bool failed)
    {
        for (int i = 0; i < 4; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(_digest.AsSpan(4 * i), state[i]);
        Action? hashed;
        lock (_digest)
        {
            _failed = failed;
            Volatile.Write(ref _done, true);
            Monitor.PulseAll(_digest);
            hashed = _hashed;
            _hashed = null;
        }
        if (hashed != null)
            Run(hashed);
    }

    private static void Run(Action hashed)
    {
        try
        {
            hashed();
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e); // a broken callback must stop neither the lanes nor the owner
        }
    }

    /// <summary>Gives every piece still waiting back to the engine (a dropped or failed job).</summary>
    internal void Release()
    {
        lock (_pieces)
        {
            _released = true;
            while (_pieces.Count > 0)
            {
                var piece = _pieces.Dequeue();
                if (piece.Rented)
                    _engine.Return(piece.Buffer);
            }
        }
        _offset = 0;
        _carried = 0;
    }

    private void GiveBack()
    {
        (byte[] Buffer, int Start, int Count, bool Rented) piece;
        lock (_pieces)
            piece = _pieces.Dequeue();
        _offset = 0;
        if (piece.Rented)
            _engine.Return(piece.Buffer);
    }
}
