/*
 * Decompresses a buffer held wholly in memory into the caller's span. Run picks the container from
 * the first bytes, Inflate walks the blocks, and Stored or Codes writes their output; the zlib and
 * gzip paths then compare the trailer with what was written. Helpers abort from any depth with
 * InvalidDataException, which Uncompress turns into a status. The fields _pos, _bitBuf and
 * _bitCount form one read cursor, so AlignToByte must come between reading bits and reading whole
 * bytes.
 */
namespace Platform.Rmi;

/// <summary>
/// Deflate inflation for <see cref="Mistrabel.zip_uncompress"/>: a zlib stream (its Adler-32 checked), a gzip member
/// (its CRC-32 and size checked) or a raw deflate stream, told apart by their first bytes. Written out here rather
/// than over System.IO.Compression because that decoder accepts a stream cut short without a word, and a truncated
/// download must fail, not yield part of a text.
/// Statuses are those of zlib's uncompress: 0 done, -2 bad arguments, -3 data not a whole valid stream,
/// -5 destination too small.
/// </summary>
internal sealed class RmiInflater
{
    public const int Ok = 0;
    public const int BadArguments = -2;
    public const int DataError = -3;
    public const int BufferTooSmall = -5;

    private const int MaxBits = 15;

    private static readonly ushort[] LengthBase = { 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258 };
    private static readonly byte[] LengthExtra = { 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0 };
    private static readonly ushort[] DistBase = { 1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577 };
    private static readonly byte[] DistExtra = { 0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13 };
    /// <summary>
    /// The order in which a dynamic block sends the lengths of its code-length code. Entries not
    /// sent stay 0: with ncode 4, only symbols 16, 17, 18 and 0 get a length.
    /// </summary>
    private static readonly byte[] CodeLengthOrder = { 16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15 };

    private readonly byte[] _src;
    private readonly int _srcLength;
    private int _pos;
    /// <summary>
    /// Bits read from the source but not yet used, the next one lowest. Fewer than 8 remain after
    /// each call of Bits, because it loads a byte only when it runs short.
    /// </summary>
    private int _bitBuf;
    private int _bitCount;
    /// <summary>
    /// Counts the bytes written and also limits how far back a match may reach.
    /// </summary>
    private int _out;
    /// <summary>
    /// Tells a full destination from bad data, since both travel as the same exception type.
    /// </summary>
    private bool _full;

    private RmiInflater(byte[] src, int length)
    {
        _src = src;
        _srcLength = length;
    }

    /// <summary>Inflates <paramref name="src"/> into <paramref name="dst"/>; <paramref name="written"/> is 0 unless the status is <see cref="Ok"/>.</summary>
    public static int Uncompress(ReadOnlySpan<byte> src, Span<byte> dst, out int written)
    {
        written = 0;
        var inflater = new RmiInflater(src.ToArray(), src.Length);
        int status;
        try
        {
            status = inflater.Run(dst);
        }
        catch (InvalidDataException)
        {
            status = inflater._full ? BufferTooSmall : DataError;
        }
        // After a failure dst may already hold part of the output, but written stays 0.
        if (status == Ok)
            written = inflater._out;
        return status;
    }

    private int Run(Span<byte> dst)
    {
        // Ten bytes is the fixed gzip header, so RunGzip can index bytes 2 and 3 without a check.
        if (_srcLength >= 10 && _src[0] == 0x1F && _src[1] == 0x8B)
            return RunGzip(dst);
        // The zlib header names method 8 and a window size of at most 7, and its two bytes, read
        // big-endian, divide by 31: 0x78 0x9C is 30876, or 31 * 996.
        if (_srcLength >= 2 && (_src[0] & 0x0F) == 8 && (_src[0] >> 4) <= 7 && ((_src[0] << 8) | _src[1]) % 31 == 0)
            return RunZlib(dst);
        Inflate(dst);
        return Ok;
    }

    private int RunZlib(Span<byte> dst)
    {
        if ((_src[1] & 0x20) != 0)
            return DataError; // a preset dictionary: none is known here
        _pos = 2;
        Inflate(dst);
        AlignToByte();
        // The Adler-32 is stored high byte first, unlike the gzip trailer. C# evaluates operands
        // left to right, so the shifts match the order of the bytes.
        uint expected = ((uint)RawByte() << 24) | ((uint)RawByte() << 16) | ((uint)RawByte() << 8) | RawByte();
        return Adler32(dst[.._out]) == expected ? Ok : DataError;
    }

    private int RunGzip(Span<byte> dst)
    {
        if (_src[2] != 8)
            return DataError;
        int flags = _src[3];
        _pos = 10;
        // The optional fields must be skipped in this order, the one they have in the file: extra
        // data, name, comment, header checksum.
        if ((flags & 0x04) != 0)
        {
            int extra = RawByte() | (RawByte() << 8);
            Skip(extra);
        }
        if ((flags & 0x08) != 0)
            SkipZeroTerminated();
        if ((flags & 0x10) != 0)
            SkipZeroTerminated();
        if ((flags & 0x02) != 0)
            Skip(2);
        Inflate(dst);
        AlignToByte();
        uint crc = RawUInt32Le();
        uint size = RawUInt32Le();
        return Crc32.Compute(dst[.._out]) == crc && size == (uint)_out ? Ok : DataError;
    }

    // ---- deflate ----

    private void Inflate(Span<byte> dst)
    {
        var lengths = new Huffman();
        var dists = new Huffman();
        bool last;
        do
        {
            // Raw input 0x03 0x00 shows the layout: the low bit 1 marks the last block, the next
            // two bits give type 1, and the seven zero bits after them decode to symbol 256, so
            // the output is empty.
            last = Bits(1) == 1;
            int type = Bits(2);
            switch (type)
            {
                case 0:
                    Stored(dst);
                    break;
                case 1:
                    FixedTables(lengths, dists);
                    Codes(dst, lengths, dists);
                    break;
                case 2:
                    DynamicTables(lengths, dists);
                    Codes(dst, lengths, dists);
                    break;
                default:
                    throw new InvalidDataException("bad block type");
            }
        }
        while (!last);
    }

    private void Stored(Span<byte> dst)
    {
        AlignToByte();
        int len = RawByte() | (RawByte() << 8);
        int nlen = RawByte() | (RawByte() << 8);
        // The second number must be the first with its 16 bits flipped, as 0x0005 and 0xFFFA are.
        if ((len ^ 0xFFFF) != nlen)
            throw new InvalidDataException("bad stored length");
        if (_pos + len > _srcLength)
            throw new InvalidDataException("truncated");
        if (_out + len > dst.Length)
            throw Full();
        _src.AsSpan(_pos, len).CopyTo(dst[_out..]);
        _pos += len;
        _out += len;
    }

    private void Codes(Span<byte> dst, Huffman lengths, Huffman dists)
    {
        while (true)
        {
            int symbol = Decode(lengths);
            if (symbol < 256)
            {
                if (_out >= dst.Length)
                    throw Full();
                dst[_out++] = (byte)symbol;
                continue;
            }
            if (symbol == 256)
                return;
            symbol -= 257;
            // The fixed table has codes for symbols 286 and 287, which stand for no length; 286
            // becomes 29 here, one past the tables.
            if (symbol >= 29)
                throw new InvalidDataException("bad length code");
            // Symbol 266 becomes index 9: base 13 plus one extra bit, so a length of 13 or 14. The
            // extra bits precede the distance code in the stream and must be read first.
            int length = LengthBase[symbol] + Bits(LengthExtra[symbol]);
            int distSymbol = Decode(dists);
            if (distSymbol >= 30)
                throw new InvalidDataException("bad distance code");
            int distance = DistBase[distSymbol] + Bits(DistExtra[distSymbol]);
            if (distance > _out)
                throw new InvalidDataException("distance too far back");
            if (_out + length > dst.Length)
                throw Full();
            // Copies byte by byte because source and target may overlap: distance 1 with length 5
            // repeats the last byte five times, each step reading what the one before wrote.
            for (int i = 0; i < length; i++, _out++)
                dst[_out] = dst[_out - distance];
        }
    }

    private static void FixedTables(Huffman lengths, Huffman dists)
    {
        var len = new byte[288];
        for (int i = 0; i < 144; i++) len[i] = 8;
        for (int i = 144; i < 256; i++) len[i] = 9;
        for (int i = 256; i < 280; i++) len[i] = 7;
        for (int i = 280; i < 288; i++) len[i] = 8;
        lengths.Build(len, 288, allowIncomplete: false);
        var dist = new byte[30];
        // Thirty of the 32 possible five-bit codes are used, so this code is incomplete and Build
        // must be told to accept it.
        Array.Fill(dist, (byte)5);
        dists.Build(dist, 30, allowIncomplete: true);
    }

    private void DynamicTables(Huffman lengths, Huffman dists)
    {
        int nlen = Bits(5) + 257;
        int ndist = Bits(5) + 1;
        int ncode = Bits(4) + 4;
        if (nlen > 286 || ndist > 30)
            throw new InvalidDataException("bad table counts");
        var codeLengths = new byte[19];
        for (int i = 0; i < ncode; i++)
            codeLengths[CodeLengthOrder[i]] = (byte)Bits(3);
        var codeCodes = new Huffman();
        codeCodes.Build(codeLengths, 19, allowIncomplete: false);

        // Both sets of lengths share one array because a repeat may run from the end of the first
        // into the second.
        var all = new byte[nlen + ndist];
        int index = 0;
        while (index < nlen + ndist)
        {
            int symbol = Decode(codeCodes);
            if (symbol < 16)
            {
                all[index++] = (byte)symbol;
                continue;
            }
            byte value = 0;
            int repeat;
            // Symbol 16 repeats the previous length 3 to 6 times; 17 writes 3 to 10 zeros, and 18
            // writes 11 to 138.
            if (symbol == 16)
            {
                if (index == 0)
                    throw new InvalidDataException("repeat with no length");
                value = all[index - 1];
                repeat = 3 + Bits(2);
            }
            else if (symbol == 17)
                repeat = 3 + Bits(3);
            else
                repeat = 11 + Bits(7);
            if (index + repeat > nlen + ndist)
                throw new InvalidDataException("too many lengths");
            while (repeat-- > 0)
                all[index++] = value;
        }
        // Without a code for 256, Codes could never reach its normal return.
        if (all[256] == 0)
            throw new InvalidDataException("no end-of-block code");
        lengths.Build(all, nlen, allowIncomplete: false);
        // A block of literals alone needs no distance codes, so an empty set passes here and
        // Decode throws if a match asks for one after all.
        dists.Build(all.AsSpan(nlen).ToArray(), ndist, allowIncomplete: true);
    }

    private int Decode(Huffman h)
    {
        // Here first is the lowest code of the current length and index counts the symbols with
        // shorter codes. For lengths 1, 2, 2 the codes are 0, 10 and 11: after bit 1, first
        // becomes 2 and index 1; bit 0 then makes code 2, giving Symbol[1].
        int code = 0;
        int first = 0;
        int index = 0;
        for (int len = 1; len <= MaxBits; len++)
        {
            code |= Bits(1);
            int count = h.Count[len];
            if (code - count < first)
                return h.Symbol[index + (code - first)];
            index += count;
            first += count;
            first <<= 1;
            code <<= 1;
        }
        throw new InvalidDataException("bad code");
    }

    private InvalidDataException Full()
    {
        _full = true;
        return new InvalidDataException("destination too small");
    }

    // ---- bits and bytes ----

    private int Bits(int need)
    {
        // The largest request is 13 bits, so at most 20 are held and the int cannot overflow. A
        // request for 0 bits reads nothing and gives 0.
        int value = _bitBuf;
        while (_bitCount < need)
        {
            if (_pos >= _srcLength)
                throw new InvalidDataException("truncated");
            value |= _src[_pos++] << _bitCount;
            _bitCount += 8;
        }
        _bitBuf = value >> need;
        _bitCount -= need;
        return value & ((1 << need) - 1);
    }

    private void AlignToByte()
    {
        // Drops the unused bits of a byte already taken; _pos is at the next whole byte.
        _bitBuf = 0;
        _bitCount = 0;
    }

    private byte RawByte()
    {
        if (_pos >= _srcLength)
            throw new InvalidDataException("truncated");
        return _src[_pos++];
    }

    private uint RawUInt32Le() => RawByte() | ((uint)RawByte() << 8) | ((uint)RawByte() << 16) | ((uint)RawByte() << 24);

    private void Skip(int count)
    {
        if (_pos + count > _srcLength)
            throw new InvalidDataException("truncated");
        _pos += count;
    }

    private void SkipZeroTerminated()
    {
        while (RawByte() != 0)
        {
        }
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        // Starting a at 1 makes the checksum of empty data 1. Reducing at each step keeps both
        // sums below 65521, so they fit in 16 bits each.
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }

    /// <summary>A canonical Huffman code: how many codes of each length, and the symbols in code order.</summary>
    private sealed class Huffman
    {
        public readonly short[] Count = new short[MaxBits + 1];
        public short[] Symbol = Array.Empty<short>();

        public void Build(byte[] lengths, int n, bool allowIncomplete)
        {
            // Inflate reuses its tables from block to block, so the old counts must go first.
            Array.Clear(Count);
            for (int s = 0; s < n; s++)
                Count[lengths[s]]++;
            if (Count[0] == n)
            {
                if (!allowIncomplete)
                    throw new InvalidDataException("empty code");
                Symbol = Array.Empty<short>();
                return;
            }
            // Tracks the codes still free at each length: it doubles per extra bit and drops by
            // the codes used. Lengths 1, 2, 2 give 2 - 1 = 1, then 2 - 2 = 0, a complete code.
            int left = 1;
            for (int len = 1; len <= MaxBits; len++)
            {
                left <<= 1;
                left -= Count[len];
                if (left < 0)
                    throw new InvalidDataException("over-subscribed code");
            }
            // A set with a single code passes even where a complete one is asked for.
            if (left > 0 && !allowIncomplete && n - Count[0] != 1)
                throw new InvalidDataException("incomplete code");
            // Each entry is where that length's symbols start. Filling in symbol order keeps equal
            // lengths sorted by symbol, the order Decode counts on.
            var offsets = new short[MaxBits + 2];
            for (int len = 1; len <= MaxBits; len++)
                offsets[len + 1] = (short)(offsets[len] + Count[len]);
            Symbol = new short[n];
            for (int s = 0; s < n; s++)
                if (lengths[s] != 0)
                    Symbol[offsets[lengths[s]]++] = (short)s;
        }
    }
}
