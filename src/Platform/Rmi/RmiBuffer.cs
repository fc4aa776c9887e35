using System.Buffers.Binary;
using System.Text;

namespace Platform.Rmi;

/// <summary>
/// A growable byte buffer with a read position: the value encoding of the serialize stream and the field
/// encoding of the frames. Writes append at the end; reads consume from the read position.
///
/// Values (all little-endian):
/// - size: one byte 0..254, or 0xFF followed by an int32 (used for any other value, negatives included);
/// - byte: one byte (the low 8 bits; read back as 0..255); bool: one byte, 0 or 1 (any nonzero byte reads true);
/// - short: int16; int and date: int32; float: IEEE single; double: IEEE double;
/// - long64: an int64 (the double is truncated toward zero and saturated, NaN as 0), read back as a double;
/// - string: a size (the number of UTF-8 bytes) and the bytes; a null string is written as the empty one;
/// - exception: its text as a string, then its code as an int32.
/// With marks on, every value is preceded by a one-byte mark naming its kind (<see cref="RmiMark"/>), and a read
/// whose mark differs fails. The raw writes and reads (frame fields) never carry marks.
///
/// A read that runs past the end, meets a wrong mark or a negative size fails: it returns the zero value of its
/// kind ("" for a string) and the buffer stays failed, so that every later read fails too, until the next
/// <see cref="Reset"/> or <see cref="Load"/>.
/// Not thread-safe.
/// </summary>
public sealed class RmiBuffer
{
    private static readonly UTF8Encoding Utf8 = new(false, false);

    private byte[] _data;
    private int _length;
    private int _position;

    public RmiBuffer(int capacity = 64)
    {
        _data = new byte[Math.Max(16, capacity)];
    }

    /// <summary>A buffer holding a copy of <paramref name="content"/>, read from its start.</summary>
    public RmiBuffer(ReadOnlySpan<byte> content, bool marks)
        : this(content.Length)
    {
        Load(content, marks);
    }

    /// <summary>Whether values written from now on carry marks.</summary>
    public bool WriteMarks { get; set; }

    /// <summary>Whether the values read from now on are expected to carry marks.</summary>
    public bool ReadMarks { get; set; }

    /// <summary>Number of bytes held.</summary>
    public int Length => _length;

    /// <summary>Read position, 0..Length.</summary>
    public int Position => _position;

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => _length - _position;

    /// <summary>True after a failed read, until the next <see cref="Reset"/> or <see cref="Load"/>.</summary>
    public bool Failed { get; private set; }

    /// <summary>The bytes held.</summary>
    public ReadOnlySpan<byte> Content => _data.AsSpan(0, _length);

    /// <summary>The bytes not yet read.</summary>
    public ReadOnlySpan<byte> Unread => _data.AsSpan(_position, _length - _position);

    public byte[] ToArray() => Content.ToArray();

    /// <summary>Empties the buffer; reads expect marks as writes make them.</summary>
    public void Reset()
    {
        _length = 0;
        _position = 0;
        Failed = false;
        ReadMarks = WriteMarks;
    }

    /// <summary>Drops the bytes from <paramref name="length"/> on; the read position moves back when it was beyond.</summary>
    public void Truncate(int length)
    {
        if (length < 0 || length > _length)
            throw new ArgumentOutOfRangeException(nameof(length));
        _length = length;
        _position = Math.Min(_position, length);
    }

    /// <summary>Replaces the content by a copy of <paramref name="content"/>, to be read from its start in the given mode.</summary>
    public void Load(ReadOnlySpan<byte> content, bool marks)
    {
        _length = 0;
        _position = 0;
        Failed = false;
        ReadMarks = marks;
        WriteRawBytes(content);
    }

    // ---- values ----

    public void WriteSize(int size)
    {
        Mark(RmiMark.Size);
        WriteRawSize(size);
    }

    public void WriteByte(short value)
    {
        Mark(RmiMark.Byte);
        WriteRawByte((byte)value);
    }

    public void WriteBool(bool value)
    {
        Mark(RmiMark.Bool);
        WriteRawByte(value ? (byte)1 : (byte)0);
    }

    public void WriteShort(short value)
    {
        Mark(RmiMark.Short);
        BinaryPrimitives.WriteInt16LittleEndian(Grow(2), value);
    }

    public void WriteInt(int value)
    {
        Mark(RmiMark.Int);
        WriteRawInt32(value);
    }

    public void WriteLong64(double value)
    {
        Mark(RmiMark.Long64);
        BinaryPrimitives.WriteInt64LittleEndian(Grow(8), ToInt64(value));
    }

    public void WriteFloat(float value)
    {
        Mark(RmiMark.Float);
        BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
    }

    public void WriteDouble(double value)
    {
        Mark(RmiMark.Double);
        BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), value);
    }

    public void WriteString(string? value)
    {
        Mark(RmiMark.String);
        WriteRawString(value);
    }

    /// <summary>Writes a string given as UTF-8 bytes (taken as they are).</summary>
    public void WriteStringUtf8(ReadOnlySpan<byte> utf8)
    {
        Mark(RmiMark.String);
        WriteRawSize(utf8.Length);
        WriteRawBytes(utf8);
    }

    public void WriteDate(int value)
    {
        Mark(RmiMark.Date);
        WriteRawInt32(value);
    }

    public void WriteException(string? what, int code)
    {
        Mark(RmiMark.Exception);
        WriteRawString(what);
        WriteRawInt32(code);
    }

    public int ReadSize() => Check(RmiMark.Size) ? ReadRawSize() : 0;

    public short ReadByte() => Check(RmiMark.Byte) ? ReadRawByte() : (short)0;

    public bool ReadBool() => Check(RmiMark.Bool) && ReadRawByte() != 0;

    public short ReadShort() => Check(RmiMark.Short) && Take(2, out var s) ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;

    public int ReadInt() => Check(RmiMark.Int) ? ReadRawInt32() : 0;

    public double ReadLong64() => Check(RmiMark.Long64) && Take(8, out var s) ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;

    public float ReadFloat() => Check(RmiMark.Float) && Take(4, out var s) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;

    public double ReadDouble() => Check(RmiMark.Double) && Take(8, out var s) ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0;

    public string ReadString() => Check(RmiMark.String) ? ReadRawString() : "";

    /// <summary>Reads a string's bytes exactly as they were written (no UTF-8 decoding); empty on failure.</summary>
    public byte[] ReadStringBytes()
    {
        if (!Check(RmiMark.String))
            return [];
        int count = ReadRawSize();
        if (Failed)
            return [];
        if (count < 0)
        {
            Failed = true;
            return [];
        }
        return Take(count, out var s) ? s.ToArray() : [];
    }

    public int ReadDate() => Check(RmiMark.Date) ? ReadRawInt32() : 0;

    /// <summary>Reads an exception value; on failure the text is "" and the code 0.</summary>
    public bool ReadException(out string what, out int code)
    {
        what = "";
        code = 0;
        if (!Check(RmiMark.Exception))
            return false;
        string text = ReadRawString();
        int c = ReadRawInt32();
        if (Failed)
            return false;
        what = text;
        code = c;
        return true;
    }

    // ---- raw fields (no marks) ----

    public void WriteRawByte(byte value) => Grow(1)[0] = value;

    public void WriteRawUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void WriteRawInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);

    public void WriteRawUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);

    public void WriteRawBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    public void WriteRawSize(int size)
    {
        if (size >= 0 && size < 0xFF)
        {
            WriteRawByte((byte)size);
            return;
        }
        WriteRawByte(0xFF);
        WriteRawInt32(size);
    }

    public void WriteRawString(string? value)
    {
        value ??= "";
        int count = Utf8.GetByteCount(value);
        WriteRawSize(count);
        Utf8.GetBytes(value, Grow(count));
    }

    /// <summary>Overwrites 4 bytes at <paramref name="offset"/> (a length written before its content).</summary>
    public void PatchRawInt32(int offset, int value)
    {
        if (offset < 0 || offset + 4 > _length)
            throw new ArgumentOutOfRangeException(nameof(offset));
        BinaryPrimitives.WriteInt32LittleEndian(_data.AsSpan(offset, 4), value);
    }

    public byte ReadRawByte() => Take(1, out var s) ? s[0] : (byte)0;

    public ushort ReadRawUInt16() => Take(2, out var s) ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;

    public int ReadRawInt32() => Take(4, out var s) ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;

    public uint ReadRawUInt32() => Take(4, out var s) ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0u;

    public int ReadRawSize()
    {
        byte first = ReadRawByte();
        return first == 0xFF ? ReadRawInt32() : first;
    }

    public string ReadRawString()
    {
        int count = ReadRawSize();
        if (Failed)
            return "";
        if (count < 0)
        {
            Failed = true;
            return "";
        }
        return Take(count, out var s) ? Utf8.GetString(s) : "";
    }

    /// <summary>Takes the next <paramref name="count"/> bytes; fails (and gives none) when fewer remain.</summary>
    public bool Take(int count, out ReadOnlySpan<byte> bytes)
    {
        if (Failed || count < 0 || count > _length - _position)
        {
            Failed = true;
            bytes = default;
            return false;
        }
        bytes = _data.AsSpan(_position, count);
        _position += count;
        return true;
    }

    private void Mark(byte mark)
    {
        if (WriteMarks)
            WriteRawByte(mark);
    }

    private bool Check(byte mark)
    {
        if (Failed)
            return false;
        if (!ReadMarks)
            return true;
        if (ReadRawByte() == mark && !Failed)
            return true;
        Failed = true;
        return false;
    }

    private Span<byte> Grow(int count)
    {
        if (_length + count > _data.Length)
        {
            long wanted = Math.Max((long)_data.Length * 2, (long)_length + count);
            Array.Resize(ref _data, (int)Math.Min(wanted, Array.MaxLength));
        }
        var span = _data.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private static long ToInt64(double value)
    {
        if (double.IsNaN(value))
            return 0;
        if (value >= 9223372036854775807.0)
            return long.MaxValue;
        if (value <= -9223372036854775808.0)
            return long.MinValue;
        return (long)value;
    }
}
