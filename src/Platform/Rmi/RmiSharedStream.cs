namespace Platform.Rmi;

/// <summary>
/// The library's one serialize stream over an <see cref="RmiBuffer"/>. A payload (a reply, an exception, a
/// message, a file of readBin) is loaded into it for reading; values written after that are the arguments of the
/// next call. A sent call takes only those arguments away, so that a handler can start a call halfway through
/// reading its payload and go on reading afterwards.
/// </summary>
internal sealed class RmiSharedStream
{
    private readonly RmiBuffer _buffer = new(256);
    private int _argsStart;

    public RmiBuffer Buffer => _buffer;

    /// <summary>Whether values are written (and read back) with marks; set by serialize_stream_setusebitmark.</summary>
    public bool Marks
    {
        get => _buffer.WriteMarks;
        set
        {
            _buffer.WriteMarks = value;
            _buffer.ReadMarks = value;
        }
    }

    /// <summary>The values written since the last reset or load: the arguments of the next call.</summary>
    public ReadOnlySpan<byte> Arguments => _buffer.Content[_argsStart..];

    public void Reset()
    {
        _buffer.Reset();
        _argsStart = 0;
    }

    public void Load(ReadOnlySpan<byte> payload, bool marks)
    {
        _buffer.Load(payload, marks);
        _argsStart = _buffer.Length;
    }

    /// <summary>Loads an exception value (text and code), then the payload that came with it, all in one mode.</summary>
    public void LoadException(int code, string? what, ReadOnlySpan<byte> payload, bool marks)
    {
        var value = new RmiBuffer(payload.Length + 32) { WriteMarks = marks };
        value.WriteException(what, code);
        value.WriteRawBytes(payload);
        Load(value.Content, marks);
    }

    /// <summary>Drops the arguments (after a send or a clear); what was loaded stays, with its read position.</summary>
    public void DropArguments()
    {
        _buffer.Truncate(_argsStart);
    }
}
