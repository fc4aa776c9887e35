namespace Platform;

/// <summary>The CRC-32 of zlib, gzip and PNG (reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    /// <summary>The register a CRC starts from; the finished CRC is the register xor this value.</summary>
    public const uint Initial = 0xFFFFFFFFu;

    private static readonly uint[] s_table = MakeTable();

    /// <summary>The CRC of <paramref name="data"/>.</summary>
    public static uint Compute(ReadOnlySpan<byte> data) => Update(Initial, data) ^ Initial;

    /// <summary>Runs the register <paramref name="crc"/> over <paramref name="data"/>, for a CRC over several pieces.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
