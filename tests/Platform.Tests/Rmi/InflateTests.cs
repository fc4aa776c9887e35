/*
 * Tests the native-style zip_uncompress against streams made by the .NET compressors and against
 * damaged ones. Compress builds zlib, gzip or raw deflate data, and Uncompress pins the arrays and
 * returns the status with the bytes written. The function finds out the format by itself, since
 * the tests never tell it. Its length argument goes in as the capacity and comes back as the
 * number of bytes written, which the tests expect to be 0 on failure.
 */
using System.IO.Compression;
using System.Text;
using Platform.Rmi;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public unsafe class InflateTests
{
    /// <summary>
    /// Gives 36 cases: three formats, four levels and three kinds of data.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (string format in new[] { "zlib", "gzip", "raw" })
            foreach (var level in new[] { CompressionLevel.Optimal, CompressionLevel.Fastest, CompressionLevel.SmallestSize, CompressionLevel.NoCompression })
                foreach (string data in new[] { "one", "random", "text" })
                    yield return new object[] { format, level, data };
    }

    /// <summary>
    /// One byte is the smallest input, random bytes hardly compress, and the repetitive text
    /// compresses well and includes multi-byte characters.
    /// </summary>
    private static byte[] Data(string kind) => kind switch
    {
        "one" => new byte[] { 0x5A },
        "random" => RandomBytes(5000, 17),
        _ => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 3000).Select(i => "行" + (i % 97) + " hello " + (i * 7919 % 1000) + "\n"))),
    };

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Compress(string format, byte[] data, CompressionLevel level = CompressionLevel.Optimal)
    {
        var output = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, because only then are the
        // last block and any checksum written; leaveOpen keeps the memory stream usable after
        // that.
        using (Stream c = format switch
        {
            "zlib" => new ZLibStream(output, level, leaveOpen: true),
            "gzip" => new GZipStream(output, level, leaveOpen: true),
            _ => new DeflateStream(output, level, leaveOpen: true),
        })
            c.Write(data);
        return output.ToArray();
    }

    private static (int Status, byte[] Output) Uncompress(byte[] source, int capacity)
    {
        var dest = new byte[capacity];
        int len = capacity;
        int status;
        fixed (byte* s = source)
        fixed (byte* d = dest)
            status = Mistrabel.zip_uncompress(s, source.Length, d, &len);
        // Cutting to len assumes that the call never reports more than the capacity; a larger
        // value would throw here.
        return (status, dest[..len]);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Inflates_WhatTheStandardCompressorsWrite(string format, CompressionLevel level, string data)
    {
        var original = Data(data);
        var (status, output) = Uncompress(Compress(format, original, level), original.Length + 16);
        Assert.Equal(0, status);
        Assert.Equal(original, output);
    }

    [Theory]
    [InlineData("zlib")]
    [InlineData("gzip")]
    [InlineData("raw")]
    public void AStreamCutShort_AnywhereFails_WithNothingWritten(string format)
    {
        var original = Data("text")[..4000];
        var compressed = Compress(format, original);
        for (int cut = 0; cut < compressed.Length; cut++)
        {
            // The destination has twice the room needed, so a failure can only come from the
            // missing input. Cuts inside the zlib or gzip trailer must fail too, even though all
            // the data is already there.
            var (status, output) = Uncompress(compressed[..cut], original.Length * 2);
            Assert.True(status == RmiInflater.DataError, $"cut at {cut} of {compressed.Length}: status {status}");
            Assert.Empty(output);
        }
    }

    [Theory]
    [InlineData("789C030000000001")]
    [InlineData("0300")]
    [InlineData("1F8B08000000000000030300000000000000000000")]
    [InlineData("010000FFFF")]
    public void StreamsOfNothing_InflateToNothing(string hex)
    {
        // A complete stream with empty content is a success of length 0, unlike an input without
        // any bytes, which is an error.
        var (status, output) = Uncompress(Convert.FromHexString(hex), 16);
        Assert.Equal(0, status);
        Assert.Empty(output);
    }

    [Fact]
    public void NoBytesAtAll_IsNoStream()
    {
        // Pinning an empty array gives a null pointer, so this call passes null with length 0 and
        // must get DataError; null with a positive length gets BadArguments instead.
        Assert.Equal(RmiInflater.DataError, Uncompress(Array.Empty<byte>(), 16).Status);
    }

    [Theory]
    [InlineData("zlib")]
    [InlineData("gzip")]
    [InlineData("raw")]
    public void ADestinationOneByteShort_Fails_AndAnExactOneIsEnough(string format)
    {
        var original = Data("text");
        var compressed = Compress(format, original);
        var (status, output) = Uncompress(compressed, original.Length - 1);
        // A full destination has its own status, so a caller can tell that more room would help,
        // which it would not after DataError.
        Assert.Equal(RmiInflater.BufferTooSmall, status);
        Assert.Empty(output);
        Assert.Equal(0, Uncompress(compressed, original.Length).Status);
    }

    [Theory]
    [InlineData("zlib", -1)]
    [InlineData("gzip", -5)]
    [InlineData("gzip", -1)]
    public void AWrongChecksumOrSize_Fails(string format, int fromEnd)
    {
        var compressed = Compress(format, Data("text"));
        // A zlib stream ends with a 4-byte checksum, a gzip stream with a 4-byte checksum and then
        // a 4-byte size. So -1 hits the zlib checksum or the gzip size, and -5 the gzip checksum.
        // The data itself stays intact.
        compressed[compressed.Length + fromEnd] ^= 0x01;
        Assert.Equal(RmiInflater.DataError, Uncompress(compressed, 200_000).Status);
    }

    [Fact]
    public void DataThatIsNoDeflateStream_Fails()
    {
        Assert.Equal(RmiInflater.DataError, Uncompress(Encoding.ASCII.GetBytes("plain text, never compressed"), 1000).Status);
        Assert.Equal(RmiInflater.DataError, Uncompress(new byte[] { 0x78, 0xBB, 0, 0, 0, 0, 0, 1 }, 1000).Status);   // preset dictionary
        // Raw deflate has no header or checksum, so a few random inputs may happen to form a valid
        // stream. The test therefore asks for 45 failures out of 50, not all of them.
        int failures = 0;
        for (int seed = 0; seed < 50; seed++)
            failures += Uncompress(RandomBytes(64, seed), 100_000).Status != 0 ? 1 : 0;
        Assert.True(failures >= 45, failures + " of 50 random inputs failed");
    }

    [Fact]
    public void BadArguments_AreRefused()
    {
        var compressed = Compress("zlib", Data("one"));
        byte* dest = stackalloc byte[16];
        int len = 16;
        Assert.Equal(RmiInflater.BadArguments, Mistrabel.zip_uncompress(null, 4, dest, &len));
        Assert.Equal(0, len);
        fixed (byte* s = compressed)
        {
            // Reset because the refused call above set it to 0, so that the negative source length
            // is the only bad argument here.
            len = 16;
            Assert.Equal(RmiInflater.BadArguments, Mistrabel.zip_uncompress(s, -1, dest, &len));
            Assert.Equal(RmiInflater.BadArguments, Mistrabel.zip_uncompress(s, compressed.Length, dest, null));
            len = 16;
            Assert.Equal(RmiInflater.BadArguments, Mistrabel.zip_uncompress(s, compressed.Length, null, &len));
        }
    }
}
