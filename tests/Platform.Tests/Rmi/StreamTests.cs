/*
 * Checks the serialize_stream functions of Mistrabel, which work on one shared stream,
 * RmiLibrary.Instance.Stream. A test opens an RmiHarness without its server, fills the stream,
 * then compares the raw bytes in its buffer or reads the values back in the order they were
 * written. Reads take no type from the caller's data unless marks are on, so the order of reads
 * has to match the order of writes. A read that fails makes the reads after it give zero values
 * until the stream is reset.
 */
using System.Runtime.InteropServices;
using Platform.Rmi;

namespace Platform.Tests.Rmi;

/// <summary>
/// The stream belongs to a single library instance, so the tests share an xUnit collection, whose
/// tests do not run in parallel; otherwise two tests could mix their bytes in it.
/// </summary>
[Collection(RmiCollection.Name)]
public unsafe class StreamTests
{
    private static byte[] Content => RmiLibrary.Instance.Stream.Buffer.ToArray();

    /// <summary>
    /// A failed read gives a zero pointer, which PtrToStringUTF8 turns into null, while an empty
    /// text gives "". The text is copied into a managed string, so it outlives the native one.
    /// </summary>
    private static string? ReadString() => Marshal.PtrToStringUTF8(Mistrabel.serialize_stream_readstring());

    /// <summary>
    /// Numbers go low byte first. Size 254 fits in one byte, while 255 and -1 take FF and then four
    /// bytes. Byte 300 keeps its low eight bits: 300 - 256 = 44 = 2C. long64 takes a double, so
    /// 2^53 + 1 is rounded to 2^53 by the parsing here, -1.9 is cut to -1, NaN becomes 0 and 1e30
    /// stops at the largest long. A string's size counts UTF-8 bytes, and a marked value has a mark
    /// byte in front.
    /// </summary>
    [Theory]
    [InlineData("size 7", "07")]
    [InlineData("size 254", "FE")]
    [InlineData("size 255", "FFFF000000")]
    [InlineData("size -1", "FFFFFFFFFF")]
    [InlineData("byte 300", "2C")]
    [InlineData("bool 2", "01")]
    [InlineData("bool 0", "00")]
    [InlineData("short -2", "FEFF")]
    [InlineData("int 16909060", "04030201")]
    [InlineData("long64 9007199254740993", "0000000000002000")]
    [InlineData("long64 -1.9", "FFFFFFFFFFFFFFFF")]
    [InlineData("long64 NaN", "0000000000000000")]
    [InlineData("long64 1e30", "FFFFFFFFFFFFFF7F")]
    [InlineData("float 1", "0000803F")]
    [InlineData("double 1", "000000000000F03F")]
    [InlineData("string é", "02C3A9")]
    [InlineData("date 1", "01000000")]
    [InlineData("exception a 2", "016102000000")]
    [InlineData("marked int 1", "6901000000")]
    [InlineData("marked string", "7300")]
    public void Values_AreEncodedAsDocumented(string value, string hex)
    {
        using var h = new RmiHarness(startServer: false);
        var parts = value.Split(' ');
        if (parts[0] == "marked")
        {
            Mistrabel.serialize_stream_setusebitmark(1);
            // Dropping the prefix puts the writer's name back at index 0, so "marked int 1" runs
            // through the same switch as "int 1".
            parts = parts[1..];
        }
        string arg = parts.Length > 1 ? parts[1] : "";
        // The number is parsed before the writer is chosen, so the text arguments have to be
        // listed here: a row with another text would make double.Parse throw.
        double number = arg == "NaN" ? double.NaN : arg is "" or "é" or "a" ? 0 : double.Parse(arg, System.Globalization.CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "size": Mistrabel.serialize_stream_writesize((int)number); break;
            case "byte": Mistrabel.serialize_stream_writebyte((short)number); break;
            case "bool": Mistrabel.serialize_stream_writebool((int)number); break;
            case "short": Mistrabel.serialize_stream_writeshort((short)number); break;
            case "int": Mistrabel.serialize_stream_writeint((int)number); break;
            case "long64": Mistrabel.serialize_stream_writelong64(number); break;
            case "float": Mistrabel.serialize_stream_writefloat((float)number); break;
            case "double": Mistrabel.serialize_stream_writedouble(number); break;
            case "string": Mistrabel.serialize_stream_writestring(arg); break;
            case "date": Mistrabel.serialize_stream_writedate((int)number); break;
            case "exception": Mistrabel.serialize_stream_writeexception(arg, int.Parse(parts[2])); break;
        }
        Assert.Equal(hex, Convert.ToHexString(Content));
    }

    /// <summary>
    /// The values sit at the edges of the encoding: 100000 needs the long size form, and so does
    /// the text, whose 200 characters of three bytes make 600. Byte -1 comes back as 255 because
    /// the read is unsigned. -4503599627370497 is -(2^52 + 1), which a double still holds exactly.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WrittenValues_ReadBackInOrder(bool marks)
    {
        using var h = new RmiHarness(startServer: false);
        Mistrabel.serialize_stream_setusebitmark(marks ? 1 : 0);
        Mistrabel.serialize_stream_writesize(100000);
        Mistrabel.serialize_stream_writebyte(-1);
        Mistrabel.serialize_stream_writebool(1);
        Mistrabel.serialize_stream_writeshort(short.MinValue);
        Mistrabel.serialize_stream_writeint(-7);
        Mistrabel.serialize_stream_writelong64(-4503599627370497.0);
        Mistrabel.serialize_stream_writefloat(float.MaxValue);
        Mistrabel.serialize_stream_writedouble(double.Epsilon);
        Mistrabel.serialize_stream_writestring(new string('长', 200));
        Mistrabel.serialize_stream_writedate(-5);

        Assert.Equal(100000, Mistrabel.serialize_stream_readsize());
        Assert.Equal(255, Mistrabel.serialize_stream_readbyte());
        Assert.Equal(1, Mistrabel.serialize_stream_readbool());
        Assert.Equal(short.MinValue, Mistrabel.serialize_stream_readshort());
        Assert.Equal(-7, Mistrabel.serialize_stream_readint());
        Assert.Equal(-4503599627370497.0, Mistrabel.serialize_stream_readlong64());
        Assert.Equal(float.MaxValue, Mistrabel.serialize_stream_readfloat());
        Assert.Equal(double.Epsilon, Mistrabel.serialize_stream_readdouble());
        Assert.Equal(new string('长', 200), ReadString());
        Assert.Equal(-5, Mistrabel.serialize_stream_readdate());
        // Failed reads give zeros rather than throw, so the flag confirms that no read above ran
        // into an error.
        Assert.False(RmiLibrary.Instance.Stream.Buffer.Failed);
    }

    [Fact]
    public void AWrongMark_FailsTheRead_AndEveryReadAfterIt_UntilReset()
    {
        using var h = new RmiHarness(startServer: false);
        Mistrabel.serialize_stream_setusebitmark(1);
        Mistrabel.serialize_stream_writeint(5);
        Mistrabel.serialize_stream_writeint(6);

        // The stream holds two marked ints, so the string read meets the wrong mark. The int reads
        // after it would fit the data, yet they give 0 and not 5 or 6, because the failure stays.
        Assert.Equal(IntPtr.Zero, Mistrabel.serialize_stream_readstring());
        Assert.Equal(0, Mistrabel.serialize_stream_readint());
        Assert.Equal(0, Mistrabel.serialize_stream_readint());

        Mistrabel.serialize_stream_reset();
        Mistrabel.serialize_stream_writeint(8);
        Assert.Equal(8, Mistrabel.serialize_stream_readint());
    }

    [Fact]
    public void ReadingPastTheEnd_GivesZeroValues_AndAnEmptyTextReadsAsEmpty()
    {
        using var h = new RmiHarness(startServer: false);
        Mistrabel.serialize_stream_writestring("");
        Mistrabel.serialize_stream_writebyte(1);
        Assert.Equal("", ReadString());
        // One byte is left, too few for an int, so this read fails. The bool read below then gives
        // 0 although the byte written was 1.
        Assert.Equal(0, Mistrabel.serialize_stream_readint());
        Assert.Equal(0, Mistrabel.serialize_stream_readdouble());
        Assert.Equal(0, Mistrabel.serialize_stream_readbool());
        Assert.Equal(IntPtr.Zero, Mistrabel.serialize_stream_readstring());
    }

    [Fact]
    public void ANegativeStringSize_FailsInsteadOfReadingBackwards()
    {
        using var h = new RmiHarness(startServer: false);
        // FF announces a four-byte size, and FE FF FF FF is -2 with the low byte first. The
        // trailing 1 and 2 are there so that the read cannot fail merely for want of data.
        RmiLibrary.Instance.Stream.Load(new byte[] { 0xFF, 0xFE, 0xFF, 0xFF, 0xFF, 1, 2 }, marks: false);
        Assert.Equal(IntPtr.Zero, Mistrabel.serialize_stream_readstring());
    }

    [Fact]
    public void ReadStringsPointer_StaysValidUntilTheNextReadString()
    {
        using var h = new RmiHarness(startServer: false);
        Mistrabel.serialize_stream_writestring("one");
        Mistrabel.serialize_stream_writeint(3);
        Mistrabel.serialize_stream_writestring("two");

        IntPtr first = Mistrabel.serialize_stream_readstring();
        Mistrabel.serialize_stream_readint();
        Mistrabel.md5_encrypt_hash("x", 1);
        // Writing goes to the end of the stream and leaves the read position alone, so "two" is
        // still the next value to be read.
        Mistrabel.serialize_stream_writeint(1);
        Assert.Equal("one", Marshal.PtrToStringUTF8(first));
        Assert.Equal("two", ReadString());
    }

    [Fact]
    public void ReadException_HandsOverAMallocCopy_AndSkipsNullOutputs()
    {
        using var h = new RmiHarness(startServer: false);
        Mistrabel.serialize_stream_writeexception("断线了", -3);
        Mistrabel.serialize_stream_writeexception("skipped", 1);

        IntPtr what;
        int code;
        Mistrabel.serialize_stream_readexception(&what, &code);
        Assert.Equal(("断线了", -3), (Marshal.PtrToStringUTF8(what), code));
        // The caller owns the text and has to release it with the C free, which NativeMemory.Free
        // calls.
        NativeMemory.Free((void*)what);

        // Null outputs still use up the value: the next read finds the stream at its end, not
        // "skipped" again. That read hands over an empty text and code 0, and its pointer is freed
        // like the first.
        Mistrabel.serialize_stream_readexception(null, null);
        Mistrabel.serialize_stream_readexception(&what, &code);
        Assert.Equal(("", 0), (Marshal.PtrToStringUTF8(what), code));
        NativeMemory.Free((void*)what);
    }

    [Fact]
    public void WriteString_FromAPointer_TakesItsBytesAsTheyAre()
    {
        using var h = new RmiHarness(startServer: false);
        // FF is not valid UTF-8, so a conversion on the way would change it. The size counts the
        // bytes before the closing zero, here 2, and a null pointer is written as an empty text,
        // the final 00.
        byte* raw = stackalloc byte[] { 0xFF, 0x41, 0 };
        Mistrabel.serialize_stream_writestring(raw);
        Mistrabel.serialize_stream_writestring((byte*)null);
        Assert.Equal("02FF4100", Convert.ToHexString(Content));
    }

    [Fact]
    public void ReadBin_LoadsAFileOfValues_AndAMissingFileLeavesAnEmptyStream()
    {
        using var h = new RmiHarness(startServer: false);
        string path = Path.Combine(Path.GetTempPath(), "rmi-readbin-" + Guid.NewGuid().ToString("N") + ".bin");
        var file = new RmiBuffer();
        file.WriteInt(9);
        file.WriteString("表");
        File.WriteAllBytes(path, file.ToArray());
        try
        {
            // This int must vanish: loading the file replaces the stream's content, so the first
            // read gives 9 and not 1.
            Mistrabel.serialize_stream_writeint(1);
            Assert.NotEqual(IntPtr.Zero, Mistrabel.serialize_stream_readbin(path));
            Assert.Equal(9, Mistrabel.serialize_stream_readint());
            Assert.Equal("表", ReadString());

            Assert.Equal(IntPtr.Zero, Mistrabel.serialize_stream_readbin(path + ".missing"));
            Assert.Empty(Content);
            Assert.Contains(h.Log, l => l.Contains("readbin"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
