/*
 * Builds WAV files byte by byte in memory and checks how the reader turns them into clips or into
 * an error text. The builder can add an extra chunk or declare a false data size, which lets one
 * helper serve both the valid and the damaged cases. The last test also checks that the .wav
 * extension is mapped to the clip type after registration.
 */
using System.Text;
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

public sealed class WavFormatTests : EngineTestBase
{
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool junkChunk = false, int? dataSize = null)
    {
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size is left at 0, so the reader has to find the chunks without relying on it.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        // Bytes per frame: 2 channels of 16 bits give 4.
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (junkChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The declared size is 3 but four bytes follow, since RIFF chunks are padded to an
            // even length. A reader that skips just 3 bytes would miss the data chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataSize ?? data.Length);
        w.Write(data);
        return m.ToArray();
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. Eight-bit samples are unsigned around 128, so
    /// 64 gives (64 - 128) / 128 = -0.5; wider ones are signed little-endian, so the bytes 0, 0x40
    /// are 16384 / 32768 = 0.5.
    /// </summary>
    public static TheoryData<int, int, byte[], float[]> Formats => new()
    {
        { 1, 8, new byte[] { 0, 128, 255, 64 }, new[] { -1f, 0f, 127f / 128f, -0.5f } },
        { 1, 16, new byte[] { 0, 0x80, 0, 0, 0xFF, 0x7F, 0, 0x40 }, new[] { -1f, 0f, 32767f / 32768f, 0.5f } },
        { 1, 24, new byte[] { 0, 0, 0x80, 0, 0, 0, 0xFF, 0xFF, 0x7F, 0, 0, 0x40 }, new[] { -1f, 0f, 8388607f / 8388608f, 0.5f } },
        { 3, 32, BitConverter.GetBytes(-1f).Concat(BitConverter.GetBytes(0f)).Concat(BitConverter.GetBytes(0.25f)).Concat(BitConverter.GetBytes(0.5f)).ToArray(), new[] { -1f, 0f, 0.25f, 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Each_sample_format_reads_to_floats_interleaved_by_channel(int format, int bits, byte[] data, float[] expected)
    {
        AudioClip? clip = WavFormat.Read(Wav(format, 2, 22050, bits, data, junkChunk: true), "tone", out string? error);
        Assert.Null(error);
        // Four values over two channels make 2 sample frames.
        Assert.Equal((2, 2, 22050, "tone"), (clip!.samples, clip.channels, clip.frequency, clip.name));
        var read = new float[4];
        clip.GetData(read, 0);
        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData("not a WAV file")]
    [InlineData("unsupported sample format")]
    [InlineData("no data chunk")]
    public void A_file_it_cannot_read_gives_the_reason_and_no_clip(string reason)
    {
        // The first input is RIFF but not WAVE. The last is cut at 36 bytes, which is the 12-byte
        // RIFF header plus the 24-byte format chunk, so it ends just before the data chunk.
        byte[] bytes = reason switch
        {
            "not a WAV file" => Encoding.ASCII.GetBytes("RIFF....AVI LIST"),
            "unsupported sample format" => Wav(2, 1, 8000, 4, new byte[4]),
            _ => Wav(1, 1, 8000, 16, Array.Empty<byte>())[..36],
        };
        Assert.Null(WavFormat.Read(bytes, "x", out string? error));
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_reads_what_is_there_and_bundles_load_wav_files_as_clips()
    {
        // The chunk claims 1000 bytes but holds 5: two whole 16-bit samples, and an odd byte that
        // is dropped.
        AudioClip clip = WavFormat.Read(Wav(1, 1, 8000, 16, new byte[] { 0, 0x40, 0, 0xC0, 1 }, dataSize: 1000), "cut", out _)!;
        Assert.Equal(2, clip.samples);

        AudioAssets.Register();
        Assert.Equal(AudioAssets.ClipType, AssetTypeRegistry.TypeForExtension(".wav"));
    }
}
