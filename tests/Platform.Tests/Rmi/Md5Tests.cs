/*
 * Checks the library's MD5 hash in both its forms, a UTF-8 pointer with a length and a managed
 * string, against known digests, prefix lengths and null input. The pointer form goes through
 * Hash, which builds the terminated buffer and reads the digest text back, so both theories assert
 * each digest once per form.
 */
using System.Runtime.InteropServices;
using System.Text;
using Platform.Rmi;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public unsafe class Md5Tests
{
    private static string? Hash(string text, int len)
    {
        // The appended zero ends the text inside the pinned array and so bounds a hash whose
        // length is negative or larger than the text.
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
            return Marshal.PtrToStringUTF8(Mistrabel.md5_encrypt_hash(p, len));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void KnownVectors(string text, string md5)
    {
        int len = Encoding.UTF8.GetByteCount(text);
        Assert.Equal(md5, Hash(text, len));
        Assert.Equal(md5, Mistrabel.md5_encrypt_hash(text, len));
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: 3 of the 6 bytes of "中文" are exactly "中".
    /// Zero hashes the empty text, while -1 and 100 hash all of "abc".
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "a")]
    [InlineData("abc", 0, "")]
    [InlineData("abc", 100, "abc")]
    [InlineData("abc", -1, "abc")]
    [InlineData("中文", 3, "中")]
    public void Length_TakesAPrefix_AndNeverReadsPastTheText(string text, int len, string hashed)
    {
        string expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(hashed)));
        Assert.Equal(expected, Hash(text, len));
        Assert.Equal(expected, Mistrabel.md5_encrypt_hash(text, len));
    }

    [Fact]
    public void NullText_GivesNoText_AndAResultStaysValidUntilTheNextHash()
    {
        Assert.Equal(IntPtr.Zero, Mistrabel.md5_encrypt_hash((byte*)null, 3));
        Assert.Null(Mistrabel.md5_encrypt_hash((string?)null, 3));

        var bytes = "a\0"u8.ToArray();
        fixed (byte* p = bytes)
        {
            IntPtr first = Mistrabel.md5_encrypt_hash(p, 1);
            // Other string calls come between the hash and the read, so the digest must not share
            // memory that they overwrite.
            Mistrabel.serialize_stream_writestring("x");
            Mistrabel.serialize_stream_readstring();
            Assert.Equal("0cc175b9c0f1b6a831c399e269772661", Marshal.PtrToStringUTF8(first));
        }
    }
}
