/*
 * Tests WavUtility, which either writes raw PCM behind a WAV header (ReadPcm) or loads it as an
 * AudioClip (FromPCMData), as 16-bit mono at 16000 Hz in both cases. The inputs are written by Pcm
 * into the temporary root of ClientTestEnvironment, which Dispose gives up. The last test makes
 * the same calls from Lua, where results and argument counts behave differently.
 */
using Client.Tests.Core;
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Net;

public sealed class WavUtilityTests : IDisposable
{
    private readonly ClientTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Uses one default name, so a second call in the same test overwrites the first file unless it
    /// passes another name.
    /// </summary>
    private string Pcm(byte[] bytes, string name = "in.pcm")
    {
        string path = _env.Root + "/" + name;
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(32000)]
    [InlineData(0)]
    [InlineData(3)]
    public void The_wav_image_is_the_fixed_header_and_the_pcm_bytes(int n)
    {
        byte[] pcm = Enumerable.Range(0, n).Select(i => (byte)(i * 7)).ToArray();
        string save = _env.Root + "/out.wav";
        Assert.True(WavUtility.ReadPcm(Pcm(pcm), save));

        byte[] wav = File.ReadAllBytes(save);
        Assert.Equal(n + 44, wav.Length);
        var r = new BinaryReader(new MemoryStream(wav));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        // The RIFF size leaves out the first 8 bytes: n + 44 − 8 = n + 36. With n = 3 that is 39
        // in a file of 47 bytes, so no padding byte follows odd data.
        Assert.Equal((uint)(n + 36), r.ReadUInt32());
        Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal([1, 1], new[] { r.ReadInt16(), r.ReadInt16() });
        // The byte rate is the sample rate times the two bytes of a mono sample: 16000 × 2 =
        // 32000.
        Assert.Equal([16000, 32000], new[] { r.ReadInt32(), r.ReadInt32() });
        Assert.Equal([2, 16], new[] { r.ReadInt16(), r.ReadInt16() });
        Assert.Equal("data", new string(r.ReadChars(4)));
        Assert.Equal((uint)n, r.ReadUInt32());
        Assert.Equal(pcm, wav[44..]);
    }

    [Fact]
    public void Writing_over_a_longer_file_leaves_exactly_the_new_image()
    {
        string save = _env.Root + "/out.wav";
        // A longer old file shows whether the writer truncates: the result must be 44 + 4 = 48
        // bytes with no old tail.
        File.WriteAllBytes(save, new byte[5000]);
        Assert.True(WavUtility.ReadPcm(Pcm([1, 2, 3, 4]), save));
        Assert.Equal(48, new FileInfo(save).Length);
    }

    /// <summary>
    /// Samples are little-endian signed 16-bit values divided by 32768. 00 80 is −32768 and gives
    /// −1, 00 40 is 16384 and gives 0.5, and a lone last FF is read as 255.
    /// </summary>
    public static TheoryData<byte[], float[]> Conversions => new()
    {
        { [0x00, 0x80], [-1f] },
        { [0xFF, 0x7F], [32767f / 32768f] },
        { [0x00, 0x00, 0x01, 0x00], [0f, 1f / 32768f] },
        { [0x00, 0x40, 0xFF], [0.5f, 255f / 32768f] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_clip_holds_one_sample_per_two_bytes_an_odd_byte_taken_as_the_low_half(byte[] pcm, float[] expected)
    {
        AudioClip clip = WavUtility.FromPCMData(Pcm(pcm))!;
        Assert.Equal(("testSound", 1, 16000, false), (clip.name, clip.channels, clip.frequency, clip.isStreamed));
        Assert.Equal(expected.Length, clip.samples);
        var samples = new float[clip.samples];
        clip.GetData(samples, 0);
        Assert.Equal(expected, samples);
    }

    [Fact]
    public void One_second_of_pcm_is_a_one_second_clip()
    {
        AudioClip clip = WavUtility.FromPCMData(Pcm(new byte[32000]))!;
        Assert.Equal(16000, clip.samples);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void A_missing_file_is_logged_and_gives_nothing()
    {
        string missing = _env.Root + "/none.pcm";
        Assert.Null(WavUtility.FromPCMData(missing));
        Assert.False(WavUtility.ReadPcm(missing, _env.Root + "/x.wav"));
        Assert.False(File.Exists(_env.Root + "/x.wav"));
        Assert.True(Debug.Contains(LogType.Error, "File is Not Exits."));
    }

    [Fact]
    public void Scripts_reach_both_members_with_exact_counts()
    {
        using var host = new BindingHost();
        // A backslash in a Windows path would start an escape inside the Lua string literal.
        string pcm = Pcm([0x00, 0x80, 0xFF, 0x7F]).Replace("\\", "/");
        string save = _env.Root + "/lua.wav";
        host.Run($$"""
            r = WavUtility:ReadPcm("{{pcm}}", "{{save}}")
            clip = WavUtility:FromPCMData("{{pcm}}")
            n = clip:Getsamples()
            wrong = select('#', WavUtility:FromPCMData("{{pcm}}", 1))
            none = select('#', WavUtility:ReadPcm("{{pcm}}"))
            missing = select('#', WavUtility:FromPCMData("{{_env.Root}}/none.pcm"))
            """);
        // Scripts receive the save path where C# receives true.
        Assert.Equal(save, host.Text("r"));
        Assert.Equal(48, new FileInfo(save).Length);
        Assert.Equal(2, host.Number("n"));
        // select('#') counts returned values, so 0 means nothing at all came back, not even nil.
        // That holds for one argument too many, one too few and a missing file.
        Assert.Equal([0, 0, 0], new[] { host.Number("wrong"), host.Number("none"), host.Number("missing") });
    }
}
