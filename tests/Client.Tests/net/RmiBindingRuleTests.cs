/*
 * Exercises the Lua members of the RMI stream and of the MD5 class, with a new RmiLuaFixture in
 * each test. In a round trip perpareInvoke names the result and exception functions, the script
 * writes its arguments to ST, and invokeAsyncInAMIF sends them. PumpUntil then runs until the
 * reply has called one of the functions, which reads the echoed value from the same ST. The other
 * tests look at argument checks, at a stream filled from a file and at hashing.
 */
using System.Security.Cryptography;
using Client.Tests.Lua;
using RMI;

namespace Client.Tests.Net;

/// <summary>The script members' conversions and argument rules, through the real stream and the echo operation.</summary>
public class RmiBindingRuleTests
{
    /// <summary>
    /// A short keeps the low 16 bits: 70000 - 65536 = 4464. The number 1 is not a Lua boolean and
    /// is written as false. nil, tables and booleans become an empty text, while the number 12
    /// becomes "12". The long64 looks rounded because tostring prints 14 significant digits.
    /// </summary>
    [Theory]
    [InlineData("ST:writeShort(70000)", "readShort", "4464")]
    [InlineData("ST:writeShort(-2)", "readShort", "-2")]
    [InlineData("ST:writeInt(-123456)", "readInt", "-123456")]
    [InlineData("ST:writeSize(300)", "readSize", "300")]
    [InlineData("ST:writeDate(1700000000)", "readDate", "1700000000")]
    [InlineData("ST:writeBool(true)", "readBool", "true")]
    [InlineData("ST:writeBool(1)", "readBool", "false")]
    [InlineData("ST:writeFloat(0.5)", "readFloat", "0.5")]
    [InlineData("ST:writeDouble(0.1)", "readDouble", "0.1")]
    [InlineData("ST:writeLong64(-9007199254740992)", "readLong64", "-9.007199254741e+15")]
    [InlineData("ST:writeString(nil)", "readString", "")]
    [InlineData("ST:writeString({})", "readString", "")]
    [InlineData("ST:writeString(true)", "readString", "")]
    [InlineData("ST:writeString(12)", "readString", "12")]
    [InlineData("ST:writeString('a\\0b')", "readString", "a")]
    public void A_value_written_by_a_script_comes_back_through_the_echo_as_the_member_converts_it(string write, string read, string expected)
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        // The exception function fills got as well, so a failed call ends the wait and shows its
        // code in the assert instead of running into the deadline.
        f.Run($"""
            O:perpareInvoke(function() got = tostring(ST:{read}()) end, function(c, t) got = "exc " .. c end, 1, 1)
            {write}
            O:invokeAsyncInAMIF()
            """);
        Assert.True(f.PumpUntil("got ~= nil"));
        Assert.Equal(expected, f.Text("got"));
    }

    [Fact]
    public void A_float_is_narrowed_and_an_unread_string_gives_the_empty_text()
    {
        using var f = new RmiLuaFixture();
        f.Connect();
        // Just a float is written, so the echo has nothing left for readString to read.
        f.Run("""
            O:perpareInvoke(function() v = ST:readFloat(); s = ST:readString() end, function() end, 1, 1)
            ST:writeFloat(0.1)
            O:invokeAsyncInAMIF()
            """);
        Assert.True(f.PumpUntil("v ~= nil"));
        // The value is the float nearest to 0.1 widened back to a double, about 0.10000000149,
        // which differs from the double 0.1. A value such as 0.5 is exact in both and could not
        // show this.
        Assert.Equal((double)0.1f, f.Number("v"));
        Assert.Equal("", f.Text("s"));
    }

    [Fact]
    public void Wrong_counts_non_functions_bad_numbers_and_missing_receivers_do_nothing_and_only_failures_are_logged()
    {
        using var f = new RmiLuaFixture();
        // One argument too many: no result, no message.
        Assert.Equal(0, f.Number("select('#', ST:readInt(5))"));
        Assert.Equal(0, f.Number("select('#', S:abandon(1, 2))"));
        Assert.Empty(LuaHostFixture.Errors());

        // A number for the exception function: nothing kept, nothing sent (the send then has no call to go out).
        Assert.Equal(0, f.Number("select('#', O:perpareInvoke(function() end, 5, 1, 1))"));
        // Zero held handles means that the valid first function was let go too, and not just the
        // wrong second one.
        Assert.Equal(0, CRmiManager.HeldCallHandles);
        f.Run("O:invokeAsyncInAMIF()");
        Assert.True(f.PumpUntil("has('invokeError,true')"));

        // A non-number where an integer goes: logged, no result, and the function was not kept.
        Assert.Equal(0, f.Number("select('#', O:perpareInvoke(function() end, function() end, 'x', 1))"));
        Assert.Equal(0, CRmiManager.HeldCallHandles);
        Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("expect number"));

        // The class table in place of the receiver.
        Engine.Debug.Clear();
        Assert.Equal(0, f.Number("select('#', CLuaZorSerializestream:readInt())"));
        Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("expect self, but get null"));

        // Members without a value give the script its last argument.
        Assert.Equal(5, f.Number("ST:writeInt(5)"));
    }

    [Fact]
    public void ReadBin_gives_the_stream_for_chaining_and_readException_gives_only_the_code()
    {
        using var f = new RmiLuaFixture();
        string path = Path.Combine(Path.GetTempPath(), "rmi-bin-" + Guid.NewGuid().ToString("N"));
        // The file holds an exception with code 9 followed by an int. Reading 77 afterwards shows
        // that readException consumed its text as well as its code.
        var buffer = new Platform.Rmi.RmiBuffer();
        buffer.WriteException("bad", 9);
        buffer.WriteInt(77);
        File.WriteAllBytes(path, buffer.ToArray());
        try
        {
            // Backslashes in the path would start escapes inside the Lua string, so they are
            // turned into slashes. The chained call works because readBin returns the stream. The
            // last readException finds nothing more to read and still returns exactly one value.
            f.Run($"code = ST:readBin('{path.Replace("\\", "/")}'):readException(0, 0); after = ST:readInt(); n = select('#', ST:readException(0, 0))");
            Assert.Equal(9, f.Number("code"));
            Assert.Equal(77, f.Number("after"));
            Assert.Equal(1, f.Number("n"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The length is cut to what the text has, so 100 on 'abc' hashes 3 bytes, and 3 on 'abcdef'
    /// hashes just 'abc'. A negative length and a nil text both count as no bytes. The bytes 255
    /// and 254 are not valid UTF-8 and a zero byte does not end the text, so the hash must work on
    /// the raw Lua string.
    /// </summary>
    public static TheoryData<string, string> HashCases => new()
    {
        { "CMd5Encrypt:hash('abc', 3)", "900150983cd24fb0d6963f7d28e17f72" },
        { "CMd5Encrypt:hash('abc', 100)", "900150983cd24fb0d6963f7d28e17f72" },
        { "CMd5Encrypt:hash('abcdef', 3)", "900150983cd24fb0d6963f7d28e17f72" },
        { "CMd5Encrypt:hash('abc', -4)", "d41d8cd98f00b204e9800998ecf8427e" },
        { "CMd5Encrypt:hash(nil, 10)", "d41d8cd98f00b204e9800998ecf8427e" },
        { "CMd5Encrypt:hash(12, 2)", Convert.ToHexStringLower(MD5.HashData("12"u8)) },
        { "CMd5Encrypt:hash('\\255\\254', 2)", Convert.ToHexStringLower(MD5.HashData(new byte[] { 0xFF, 0xFE })) },
        { "CMd5Encrypt:hash('a\\0b', 3)", Convert.ToHexStringLower(MD5.HashData("a\0b"u8)) },
    };

    [Theory]
    [MemberData(nameof(HashCases))]
    public void Hash_reads_the_raw_bytes_and_never_more_than_the_text_has(string call, string expected)
    {
        // Hashing needs no server, so the fixture is not connected here.
        using var f = new RmiLuaFixture();
        Assert.Equal(expected, f.Text(call));
    }
}
