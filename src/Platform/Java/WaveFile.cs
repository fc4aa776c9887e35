using System.Buffers.Binary;

namespace Platform.Java;

/// <summary>16-bit PCM WAV files: silence to stand for a recording, and the playing time of a file.</summary>
internal static class WaveFile
{
    public const int SampleRate = 16000;

    /// <summary>The bytes of <paramref name="seconds"/> of mono silence at <see cref="SampleRate"/>.</summary>
    public static byte[] Silence(double seconds)
    {
        int dataSize = (int)(SampleRate * seconds) * 2;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        return b;
    }

    /// <summary>
    /// The playing time of a WAV file in seconds from its "fmt " and "data" chunks; 1 s for a file that is no WAV
    /// file (it still "plays"), -1 when there is no file or it cannot be read.
    /// </summary>
    public static double Duration(string path)
    {
        byte[] b;
        try
        {
            b = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return -1;
        }
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return 1;
        int bytesPerSecond = 0;
        for (int at = 12; at + 8 <= b.Length;)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (size < 0)
                break;
            if (b.AsSpan(at, 4).SequenceEqual("fmt "u8) && at + 20 <= b.Length)
                bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 16));
            else if (b.AsSpan(at, 4).SequenceEqual("data"u8))
                return bytesPerSecond > 0 ? Math.Min(size, b.Length - at - 8) / (double)bytesPerSecond : 1;
            long next = (long)at + 8 + size + (size & 1);
            if (next > b.Length)
                break;
            at = (int)next;
        }
        return 1;
    }
}
