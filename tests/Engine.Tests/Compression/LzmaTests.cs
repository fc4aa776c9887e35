/*
 * Exercises the LZMA wrapper over liblzma by packing generated data, unpacking it and comparing,
 * and by damaging packed data to check the error texts. Many cases patch the 13-byte header
 * directly: one properties byte, a 4-byte dictionary size and an 8-byte unpacked size, both
 * little-endian. The data is generated deterministically from its kind and size, so a failing case
 * can be repeated. A last group pins the memory layout of the structs shared with the native
 * library.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine;

namespace Engine.Tests.Compression;

public class LzmaTests
{
    /// <summary>
    /// The sizes include the empty input, a single byte, and lengths at and just past 64 KiB.
    /// </summary>
    public static TheoryData<string, int> RoundTripCases() => new()
    {
        { "random", 0 },
        { "random", 1 },
        { "random", 13 },
        { "text", 1000 },
        { "random", 65536 },
        { "repetitive", 65537 },
        { "random", 1_000_000 },
        { "repetitive", 1_000_000 },
        { "zeros", 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void RoundTripThroughLiblzmaKeepsBytesAndWritesRealSize(string kind, int size)
    {
        byte[] data = MakeData(kind, size);

        byte[] packed = Lzma.Compress(data);

        // The unpacked size sits at offset 5, after the properties byte and the dictionary size.
        Assert.Equal(size, BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8)));
        Assert.True(Lzma.TryDecompress(packed, out var unpacked, out var error), error);
        Assert.Equal(data, unpacked);
        Assert.Equal("", error);
    }

    [Fact]
    public void CompressionIsDeterministicAndShrinksRedundantData()
    {
        byte[] data = MakeData("repetitive", 200_000);

        byte[] first = Lzma.Compress(data);
        byte[] second = Lzma.Compress(data);

        Assert.Equal(first, second);
        // The packed form must stay below 10,000 bytes, a twentieth of the input.
        Assert.True(first.Length < data.Length / 20, $"packed {first.Length} bytes");
    }

    [Theory]
    [InlineData("text", 5000)]
    [InlineData("zeros", 0)]
    [InlineData("random", 300_000)]
    public void UnknownSizeDecodesUpToTheEndMarker(string kind, int size)
    {
        byte[] data = MakeData(kind, size);
        byte[] packed = Lzma.Compress(data);
        // With the size erased from the header, the decoder can stop only at the end marker, so
        // Compress has to write that marker even though it also records the real size.
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5, 8), Lzma.UnknownSize);

        Assert.True(Lzma.TryDecompress(packed, out var unpacked, out var error), error);
        Assert.Equal(data, unpacked);
    }

    /// <summary>
    /// Derives the damaged inputs from one good stream of 20,000 bytes. A declared size of 20,001
    /// meets the end marker one byte early, and 19,999 leaves data over, so both count as corrupt.
    /// The properties byte 0xFF is out of range because valid values end at 224.
    /// </summary>
    public static TheoryData<string, byte[], string> BadInputs()
    {
        byte[] good = Lzma.Compress(MakeData("text", 20_000));
        var cases = new TheoryData<string, byte[], string>
        {
            { "empty", [], "too short" },
            { "properties only", good[..5], "too short" },
            { "one byte short of a header", good[..12], "too short" },
            { "header only", good[..13], "truncated" },
            { "cut in half", good[..(good.Length / 2)], "truncated" },
            { "last byte missing", good[..^1], "truncated" },
            { "negative size", WithSize(good, -2), "negative" },
            { "most negative size", WithSize(good, long.MinValue), "negative" },
            { "absurd size", WithSize(good, 1L << 40), "exceeds the limit" },
            { "size one too large", WithSize(good, 20_001), "corrupt" },
            { "size one too small", WithSize(good, 19_999), "corrupt" },
            { "trailing garbage", [.. good, 1, 2, 3, 4], "4 bytes of trailing data" },
            { "bad properties", WithFirstByte(good, 0xFF), "bad coder properties" },
            { "4 GiB dictionary", WithDictionary(good, uint.MaxValue), "more memory than allowed" },
        };
        var garbage = new byte[4000];
        // The fixed seed gives the same garbage on each run, which keeps the expected message
        // stable.
        new Random(7).NextBytes(garbage);
        byte[] header = good[..13];
        cases.Add("garbage after a valid header", [.. header, .. garbage], "corrupt");
        return cases;
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputIsAClearErrorNeverACrash(string what, byte[] packed, string expected)
    {
        bool ok = Lzma.TryDecompress(packed, out var result, out var error);

        Assert.False(ok, what);
        // On failure the output is an empty array, not null and not the part decoded so far.
        Assert.Empty(result);
        Assert.StartsWith("LZMA: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void UnknownSizeStopsAtTheCallersCap()
    {
        // A million zero bytes pack very small, so the cap has to be enforced on the output while
        // decoding; the header no longer gives a size to check. A cap equal to the real length is
        // accepted.
        byte[] packed = Lzma.Compress(new byte[1_000_000]);
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5, 8), Lzma.UnknownSize);

        Assert.False(Lzma.TryDecompress(packed, 1000, out _, out var error));
        Assert.Contains("exceeds the limit of 1000", error);
        Assert.True(Lzma.TryDecompress(packed, 1_000_000, out var exact, out error), error);
        Assert.Equal(1_000_000, exact.Length);
    }

    [Fact]
    public void DeclaredSizeAboveTheCallersCapIsRefusedBeforeDecoding()
    {
        byte[] packed = Lzma.Compress(MakeData("text", 5000));

        // The cap is one byte below the size stated in the header.
        Assert.False(Lzma.TryDecompress(packed, 4999, out _, out var error));
        Assert.Contains("exceeds the limit of 4999", error);
    }

    [Fact]
    public void ThrowingConvenienceReportsTheSameError()
    {
        var e = Assert.Throws<InvalidDataException>(() => Lzma.Decompress(new byte[3]));
        Assert.Contains("too short", e.Message);
    }

    [Fact]
    public void NativeStructsMatchLiblzmaLayoutOn64BitLinux()
    {
        // Native code reads and writes these structs by offset, so a field added, removed or
        // resized on the managed side would make it touch the wrong memory. Offset 32 for
        // avail_out, for example, follows four 8-byte fields.
        Assert.Equal(136, Marshal.SizeOf<LzmaStream>());
        Assert.Equal(32, (int)Marshal.OffsetOf<LzmaStream>(nameof(LzmaStream.avail_out)));
        Assert.Equal(56, (int)Marshal.OffsetOf<LzmaStream>(nameof(LzmaStream.internal_state)));
        Assert.Equal(96, (int)Marshal.OffsetOf<LzmaStream>(nameof(LzmaStream.seek_pos)));
        Assert.Equal(132, (int)Marshal.OffsetOf<LzmaStream>(nameof(LzmaStream.reserved_enum2)));
        Assert.Equal(112, Marshal.SizeOf<LzmaOptions>());
        Assert.Equal(20, (int)Marshal.OffsetOf<LzmaOptions>(nameof(LzmaOptions.lc)));
        Assert.Equal(96, (int)Marshal.OffsetOf<LzmaOptions>(nameof(LzmaOptions.reserved_ptr1)));
    }

    private static byte[] WithSize(byte[] packed, long size)
    {
        // Works on a copy because the same good stream feeds the other cases.
        byte[] copy = (byte[])packed.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(copy.AsSpan(5, 8), size);
        return copy;
    }

    private static byte[] WithDictionary(byte[] packed, uint size)
    {
        byte[] copy = (byte[])packed.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(1, 4), size);
        return copy;
    }

    private static byte[] WithFirstByte(byte[] packed, byte value)
    {
        byte[] copy = (byte[])packed.Clone();
        copy[0] = value;
        return copy;
    }

    /// <summary>
    /// Fills a buffer by kind. A kind without a case, such as "zeros", keeps the zeros of the new
    /// array, so a misspelt kind would silently test zeros.
    /// </summary>
    private static byte[] MakeData(string kind, int size)
    {
        var data = new byte[size];
        switch (kind)
        {
            case "random":
                // Seeding with the size makes the same size give the same bytes.
                new Random(size).NextBytes(data);
                break;
            case "repetitive":
                for (int i = 0; i < size; i++)
                    data[i] = (byte)"abcabd-0123456789 "[(i * 7 + i / 1000) % 18];
                break;
            case "text":
                var words = "the quick brown fox jumps over the lazy dog 汉字 "u8.ToArray();
                // The text is indexed by UTF-8 byte, and one byte is skipped every 97, so the
                // repeats are not perfectly regular.
                for (int i = 0; i < size; i++)
                    data[i] = words[(i + i / 97) % words.Length];
                break;
        }
        return data;
    }
}
