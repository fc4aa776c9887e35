/*
 * Builds a checkerboard picture in memory and returns it as a complete PNG file. Checkerboard lays
 * out the raw scanlines, Encode compresses them and puts the chunks in the order the format
 * demands, and Chunk frames each one with its length and checksum. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform.Java;

/// <summary>Writes 8-bit RGB pictures as PNG files: one IDAT chunk, no filtering, zlib compression.</summary>
internal static class PngWriter
{
    private static ReadOnlySpan<byte> Magic => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A checkerboard of 8-pixel squares, in two greys, as PNG bytes.</summary>
    public static byte[] Checkerboard(int width, int height)
    {
        // Each row is one filter byte plus three bytes per pixel, so a 2x2 picture takes 2 * (1 +
        // 6) = 14 bytes.
        var rows = new byte[height * (1 + width * 3)];
        int at = 0;
        for (int y = 0; y < height; y++)
        {
            rows[at++] = 0; // filter: none
            for (int x = 0; x < width; x++)
            {
                // Pixel (8, 0) gives 1 + 0, odd, so 0x64; pixel (8, 8) gives 1 + 1, even, so 0xC8.
                byte grey = ((x >> 3) + (y >> 3)) % 2 == 0 ? (byte)0xC8 : (byte)0x64;
                rows[at++] = grey;
                rows[at++] = grey;
                rows[at++] = grey;
            }
        }
        return Encode(width, height, rows);
    }

    private static byte[] Encode(int width, int height, byte[] rows)
    {
        // The last three bytes stay zero: standard compression, standard filtering, no interlace.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB

        using var packed = new MemoryStream();
        // Disposing the compressor writes its final data, so this must end before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(rows);

        using var png = new MemoryStream();
        png.Write(Magic);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data, not the length.
        uint crc = Crc32.Update(Crc32.Update(Crc32.Initial, typeBytes), data) ^ Crc32.Initial;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }
}
