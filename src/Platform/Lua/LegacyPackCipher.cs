using System.Buffers.Binary;

namespace Platform.Lua;

/// <summary>
/// The cipher of the legacy script pack (and of enciphered module texts).
///
/// Layout, all integers little-endian:
/// <code>
///   0  4  magic "QLPK"
///   4  1  version (1)
///   5  3  zero
///   8  4  plain length P (1 or more)
///  12  4  FNV-1a 32 checksum of the plain bytes
///  16  P  plain bytes XOR a keystream
/// </code>
/// The keystream is xorshift32 seeded with checksum ^ P ^ <see cref="Key"/> ^ 0x6A09E667 (1 when that is 0); each byte
/// is XORed with the top byte of the next state. Decryption checks the checksum, so a damaged pack (or one written
/// with another key) is refused rather than handed on. It keeps casual eyes off the scripts; it is not meant to stop
/// a determined reader.
/// Data that does not start with the magic is not enciphered and is used as stored. Empty data stays empty.
/// </summary>
public static class LegacyPackCipher
{
    public const int HeaderSize = 16;
    public const byte Version = 1;

    private static ReadOnlySpan<byte> Magic => "QLPK"u8;

    /// <summary>
    /// The key, a setting shared by the writer (the content tool) and the player: both must use the same value.
    /// 0 (the default) is a valid key.
    /// </summary>
    public static uint Key { get; set; }

    public static bool IsEnciphered(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual(Magic);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        if (plain.IsEmpty)
            return [];
        byte[] result = new byte[HeaderSize + plain.Length];
        uint sum = Checksum(plain);
        Magic.CopyTo(result);
        result[4] = Version;
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(8), plain.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), sum);
        plain.CopyTo(result.AsSpan(HeaderSize));
        Apply(result.AsSpan(HeaderSize), Seed(sum, plain.Length));
        return result;
    }

    /// <summary>
    /// The plain size of enciphered data: 0 when the data is not enciphered (use it as stored), -1 when it carries
    /// the magic but its header is damaged.
    /// </summary>
    public static int PlainSize(ReadOnlySpan<byte> data)
    {
        if (!IsEnciphered(data))
            return 0;
        if (data.Length < HeaderSize || data[4] != Version)
            return -1;
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        return length > 0 && length == data.Length - HeaderSize ? length : -1;
    }

    /// <summary>Deciphers into <paramref name="output"/>; false for data that is not enciphered, damaged, or too big for the output.</summary>
    public static bool Decrypt(ReadOnlySpan<byte> data, Span<byte> output, out int written)
    {
        written = 0;
        int length = PlainSize(data);
        if (length <= 0 || output.Length < length)
            return false;
        uint sum = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        Span<byte> plain = output[..length];
        data.Slice(HeaderSize, length).CopyTo(plain);
        Apply(plain, Seed(sum, length));
        if (Checksum(plain) != sum)
        {
            plain.Clear();
            return false;
        }
        written = length;
        return true;
    }

    public static byte[]? Decrypt(ReadOnlySpan<byte> data)
    {
        int length = PlainSize(data);
        if (length <= 0)
            return null;
        byte[] plain = new byte[length];
        return Decrypt(data, plain, out _) ? plain : null;
    }

    private static uint Seed(uint sum, int length)
    {
        uint s = sum ^ (uint)length ^ Key ^ 0x6A09E667u;
        return s == 0 ? 1u : s;
    }

    private static void Apply(Span<byte> bytes, uint state)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            bytes[i] ^= (byte)(state >> 24);
        }
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261u;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 16777619u;
        }
        return h;
    }
}
