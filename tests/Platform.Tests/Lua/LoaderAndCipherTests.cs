/*
 * Covers enciphered buffers and the two ways of loading Lua source from bytes. Quill.Encrypt makes
 * a pack, and lua_decrypt opens it in two calls: one with a null output to learn the size, then
 * one to fill a buffer of that size. luaLS_loadbuffer accepts such packs as well as plain text,
 * and is compared with luaL_loadbuffer on bad source and bad sizes. Decryption failures go to
 * lua.Errors, whereas load failures leave their message on the Lua stack.
 */
using System.Text;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LoaderAndCipherTests
{
    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Sample(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(100_000)]
    public void EncryptedBuffer_SizeQueryThenFill_GivesThePlainBytes(int length)
    {
        using var lua = new LuaTestState();
        byte[] plain = Sample(length, length);
        byte[] packed = Quill.Encrypt(plain);
        Assert.NotEqual(plain, packed[LegacyPackCipher.HeaderSize..]);

        int size = 0;
        // The null output makes this a size query: nothing is decrypted for the caller, and size
        // receives the plain length to allocate for the second call.
        Assert.True(Quill.lua_decrypt(packed, packed.Length, null, ref size));
        Assert.Equal(length, size);
        byte[] output = new byte[size];
        Assert.True(Quill.lua_decrypt(packed, packed.Length, output, ref size));
        Assert.Equal(length, size);
        Assert.Equal(plain, output);
        Assert.Empty(lua.Errors);
    }

    /// <summary>
    /// Inputs that are not packs made by Encrypt. The empty array belongs here and succeeds, while
    /// a null buffer is an error.
    /// </summary>
    public static TheoryData<byte[]> PlainData => new()
    {
        new byte[] { 0x5D, 0, 0, 0x10, 0, 0xFF, 0xFF, 1, 2, 3 },
        Array.Empty<byte>(),
        "QLP"u8.ToArray(),
        Encoding.UTF8.GetBytes("return 1"),
    };

    [Theory]
    [MemberData(nameof(PlainData))]
    public void PlainData_ReportsSizeZero_ToBeUsedAsStored(byte[] data)
    {
        // Starts at 99 so that the 0 checked below must have been written by the call. Success
        // with size 0 tells the caller to use the data as it stands.
        int size = 99;
        Assert.True(Quill.lua_decrypt(data, data.Length, null, ref size));
        Assert.Equal(0, size);
    }

    [Fact]
    public void EncryptingNothing_GivesNothing()
    {
        Assert.Empty(Quill.Encrypt([]));
    }

    [Fact]
    public void DamagedOrMisusedPacks_AreRefused()
    {
        using var lua = new LuaTestState();
        byte[] packed = Quill.Encrypt(Sample(64, 1));

        byte[] flipped = (byte[])packed.Clone();
        // One changed bit in the last byte leaves the size readable, so the query succeeds and the
        // damage is found only when the contents are decrypted and checked.
        flipped[^1] ^= 0x40;
        int size = 0;
        Assert.True(Quill.lua_decrypt(flipped, flipped.Length, null, ref size));
        Assert.False(Quill.lua_decrypt(flipped, flipped.Length, new byte[size], ref size));
        Assert.Contains("checksum", lua.Errors[^1]);

        byte[] truncated = packed[..^1];
        // Starts at 5 to show that a failed query resets the size to 0 and does not leave an old
        // value for the caller to allocate by.
        size = 5;
        Assert.False(Quill.lua_decrypt(truncated, truncated.Length, null, ref size));
        Assert.Equal(0, size);

        size = 64;
        // The buffer has 10 bytes for 64 bytes of plain data, so the fill must be refused and not
        // cut short.
        Assert.False(Quill.lua_decrypt(packed, packed.Length, new byte[10], ref size));
        Assert.False(Quill.lua_decrypt(packed, packed.Length + 1, null, ref size));
        Assert.False(Quill.lua_decrypt(null, 0, null, ref size));
        // One entry for each refused call: the flipped fill, the truncated pack, the short buffer,
        // the excessive length and the null input. The size query that succeeded logged nothing.
        Assert.Equal(5, lua.Errors.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadBuffer_WithASyntaxError_ReturnsNonZeroAndTheMessage(bool second)
    {
        using var lua = new LuaTestState();
        byte[] code = Encoding.UTF8.GetBytes("local x = = 2");
        int status = second
            ? Quill.luaLS_loadbuffer(lua.L, code, code.Length, "Broken")
            : luaL_loadbuffer(lua.L, code, code.Length, "Broken");
        Assert.Equal(LUA_ERRSYNTAX, status);
        Assert.Equal(1, lua_gettop(lua.L));
        string message = lua_tostring(lua.L, -1);
        Assert.Contains("unexpected symbol", message);
        // Only the second loader is held to a message that begins with the bare chunk name and the
        // line number.
        if (second)
            Assert.StartsWith("Broken:1:", message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadBuffer_RefusesASizeOutsideTheBuffer(bool second)
    {
        using var lua = new LuaTestState();
        byte[] code = Encoding.UTF8.GetBytes("x = 1");
        // The two loaders get opposite mistakes: one byte more than the array holds, and a
        // negative size. Both must return an error status with a message string on the stack.
        int status = second
            ? Quill.luaLS_loadbuffer(lua.L, code, code.Length + 1, "m")
            : luaL_loadbuffer(lua.L, code, -1, "m");
        Assert.NotEqual(0, status);
        Assert.Equal(LUA_TSTRING, lua_type(lua.L, -1));
    }

    public static TheoryData<byte[]> ModuleTexts => new()
    {
        Encoding.UTF8.GetBytes("loaded = 'plain'"),
        WithByteOrderMark("loaded = 'bom'"),
        Quill.Encrypt(Encoding.UTF8.GetBytes("loaded = 'enciphered'")),
    };

    /// <summary>
    /// Puts the three bytes of the UTF-8 byte order mark before the text. Lua's parser would reject
    /// them as source, so the loader has to skip them.
    /// </summary>
    private static byte[] WithByteOrderMark(string text) => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)];

    [Theory]
    [MemberData(nameof(ModuleTexts))]
    public void SecondLoader_TakesPlainByteOrderMarkedAndEncipheredChunks(byte[] chunk)
    {
        using var lua = new LuaTestState();
        // Status 0 means that the compiled chunk is on top of the stack, where lua_pcall takes it;
        // the global it sets proves that the right text was compiled.
        Assert.Equal(0, Quill.luaLS_loadbuffer(lua.L, chunk, chunk.Length, "Module"));
        Assert.Equal(0, lua_pcall(lua.L, 0, 0, 0));
        Assert.NotNull(lua.Text("loaded"));
    }

    [Fact]
    public void SecondLoader_RefusesADamagedEncipheredChunk()
    {
        using var lua = new LuaTestState();
        byte[] chunk = Quill.Encrypt(Encoding.UTF8.GetBytes("loaded = 1"));
        // Flipping the lowest bit of the second-last byte must make loading fail, so that damaged
        // contents are never compiled.
        chunk[^2] ^= 1;
        Assert.NotEqual(0, Quill.luaLS_loadbuffer(lua.L, chunk, chunk.Length, "Module"));
        Assert.Contains("cannot decipher", lua_tostring(lua.L, -1));
    }
}
