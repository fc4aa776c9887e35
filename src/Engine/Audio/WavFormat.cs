/*
 * Turns the bytes of a RIFF WAVE file into a clip of float samples. Read walks the chunks from
 * byte 12, keeps the fields of the format chunk, and at the first data chunk hands its bytes to
 * Decode, which makes the clip and fills it. Each refusal returns null with the reason in error,
 * and no state outlives a call.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Reads WAV files (RIFF "WAVE") into <see cref="AudioClip"/>s: PCM of 8 (unsigned), 16, 24 or 32 bits, or 32-bit
/// float, any number of channels (also through the extensible format header). Chunks other than "fmt " and "data"
/// are skipped; a data chunk longer than the file is read as far as it goes. Anything else is refused with the
/// reason, and no clip.
/// </summary>
public static class WavFormat
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip? Read(byte[]? bytes, string name, out string? error)
    {
        error = null;
        // A null array converts to an empty span, so the length test below refuses it like a short
        // file.
        ReadOnlySpan<byte> b = bytes;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
        {
            error = "not a WAV file (no RIFF WAVE header)";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            // The sum is done in long because size can reach 4294967295, which would overflow an
            // int.
            long end = Math.Min(b.Length, body + (long)size);
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length)
                {
                    error = "the format chunk is too short";
                    return null;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                // The extensible header keeps the actual format code in the first two bytes of its
                // sub-format, at offset 24. If the chunk is too short for that, the code stays
                // 0xFFFE and Decode refuses it.
                if (format == FormatExtensible && size >= 26 && body + 26 <= b.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 24)..]);
                haveFormat = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFormat)
                {
                    error = "the data comes before the format";
                    return null;
                }
                return Decode(b[body..(int)end], name, format, channels, rate, bits, out error);
            }
            // Chunks are padded to an even length and size leaves the pad byte out: a 5-byte chunk
            // moves pos 6 bytes past body.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < body) break;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    private static AudioClip? Decode(ReadOnlySpan<byte> data, string name, int format, int channels, int rate, int bits, out string? error)
    {
        error = null;
        bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        bool flt = format == FormatFloat && bits == 32;
        if (!pcm && !flt)
        {
            error = $"unsupported sample format {format} of {bits} bits";
            return null;
        }
        // Must come before the frame count, which divides by channels.
        if (channels < 1 || rate < 1)
        {
            error = $"bad format: {channels} channels at {rate} Hz";
            return null;
        }
        int width = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / 4 =
        // 2 frames.
        int frames = data.Length / (width * channels);
        AudioClip? clip = AudioClip.Create(name, frames, channels, rate, false);
        if (clip == null)
        {
            error = "the clip could not be made";
            return null;
        }
        float[] samples = clip.Data;
        for (int i = 0; i < frames * channels; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * width, width);
            // Integers scale to -1 up to just under 1; floats pass unclamped. For 24 bits,
            // shifting left then right by 8 copies the sign bit down: FF FF FF becomes -1, not
            // 16777215.
            samples[i] = flt ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return clip;
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b.Slice(at, 4).SequenceEqual(Encoding.ASCII.GetBytes(tag));
}
