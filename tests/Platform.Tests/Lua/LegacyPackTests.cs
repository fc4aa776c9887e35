/*
 * Tests the pack format that stores named Lua modules as records, each a name length, a name, a
 * data length and the data. TryWrite and TryRead are run as a round trip, with and without
 * enciphering, while the damaged inputs go directly to the inner stages: TryReadRecords for the
 * records and TryInflate for the compressed stream. Each failure must come back as false, in most
 * cases with a message naming the cause, and not as an exception.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;
using Platform.Lua;

namespace Platform.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LegacyPackTests
{
    /// <summary>
    /// The order matters, since the round trip compares names and data in sequence. The last module
    /// has no data, so a zero length must read back as an empty array.
    /// </summary>
    private static readonly (string, byte[])[] Modules =
    [
        ("main", Encoding.UTF8.GetBytes("return 'main'")),
        ("ui.login", Encoding.UTF8.GetBytes("return 'login'")),
        ("empty", []),
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_written_pack_reads_back_in_order(bool encipher)
    {
        Assert.True(LegacyPack.TryWrite(Modules, encipher, out byte[] pack, out string error), error);
        Assert.Equal(encipher, LegacyPackCipher.IsEnciphered(pack));

        var records = new List<LegacyPackRecord>();
        Assert.True(LegacyPack.TryRead(pack, records, out error), error);

        Assert.Equal(Modules.Select(m => m.Item1), records.Select(r => r.Name));
        Assert.Equal(Modules.Select(m => m.Item2), records.Select(r => r.Data));
    }

    [Fact]
    public void A_pack_written_with_another_key_is_refused()
    {
        using var lua = new LuaTestState();
        try
        {
            // The key is static and shared by the whole process, so the finally block sets it back
            // to 0; otherwise later tests would run with 0x4321.
            LegacyPackCipher.Key = 0x1234;
            Assert.True(LegacyPack.TryWrite(Modules, true, out byte[] pack, out _));
            LegacyPackCipher.Key = 0x4321;
            Assert.False(LegacyPack.TryRead(pack, new List<LegacyPackRecord>(), out string error));
            Assert.Contains("deciphered", error);
        }
        finally
        {
            LegacyPackCipher.Key = 0;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("ünïcode")]
    public void A_name_that_is_not_non_empty_ascii_is_refused(string name)
    {
        Assert.False(LegacyPack.TryWrite([(name, [1])], false, out _, out string error));
        Assert.Contains("ASCII", error);
    }

    /// <summary>
    /// Each row breaks one length field, and the third column is the figure or phrase the error
    /// must contain. For example, 200, 0, 0, 0 is a little-endian name length of 200 with a single
    /// byte after it.
    /// </summary>
    public static TheoryData<string, byte[], string> BadRecords => new()
    {
        { "negative name length", Record(-1, "", 0, []), "claims -1" },
        { "name past the end", [200, 0, 0, 0, (byte)'a'], "claims 200" },
        { "cut-off data length", [1, 0, 0, 0, (byte)'a', 1, 0], "cut off" },
        { "negative data length", Record(1, "a", -7, []), "claims -7" },
        { "data past the end", Record(1, "a", 10, [1, 2]), "claims 10" },
        { "huge data length", Record(1, "a", int.MaxValue, [1]), "claims 2147483647" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Every_length_is_checked_against_the_data(string why, byte[] data, string expected)
    {
        Assert.False(LegacyPack.TryReadRecords(data, new List<LegacyPackRecord>(), out string error), why);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(-2L)]
    [InlineData(long.MaxValue)]
    [InlineData(1L << 40)]
    public void An_unknown_negative_or_oversized_unpacked_size_is_refused_before_decoding(long declared)
    {
        byte[] packed = Lzma.Compress(Record(1, "a", 1, [1]));
        // An LZMA header has 5 property bytes followed by the unpacked size as 8 little-endian
        // bytes, so writing at offset 5 changes the declared size and leaves the compressed data
        // intact.
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5), declared);

        Assert.False(LegacyPack.TryInflate(packed, out _, out string error));
        Assert.Contains("declared unpacked size", error);
    }

    [Fact]
    public void A_stream_shorter_than_its_declared_size_is_refused()
    {
        byte[] packed = Lzma.Compress(Record(1, "a", 1, [1]));
        long real = BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5));
        // The record is 4 + 1 + 4 + 1 = 10 bytes long, so the stream runs out well before the size
        // now declared.
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5), real + 50);

        Assert.False(LegacyPack.TryInflate(packed, out _, out _));
        // Eight bytes end inside the size field, which covers offsets 5 to 12, so even the header
        // is incomplete.
        Assert.False(LegacyPack.TryInflate(packed.AsSpan(0, 8), out _, out _));
    }

    /// <summary>
    /// Writes both lengths as given without comparing them to the name or data, which lets callers
    /// build records that lie about their size.
    /// </summary>
    private static byte[] Record(int nameLength, string name, int dataLength, byte[] data)
    {
        var bytes = new List<byte>();
        bytes.AddRange(BitConverter.GetBytes(nameLength));
        bytes.AddRange(Encoding.ASCII.GetBytes(name));
        bytes.AddRange(BitConverter.GetBytes(dataLength));
        bytes.AddRange(data);
        return bytes.ToArray();
    }
}
