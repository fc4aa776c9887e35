using System.Globalization;

namespace Player.Tests;

/// <summary>
/// What the player sounds like, recorded from a private sound server's null sink: the intro video's sound track;
/// the effects screen's sparks hum a 440 Hz tone (written by the sample script) as a 3-D source, which grows
/// quieter as the camera follows the hero away from them; and a player that finds no sound server says so in one
/// line and plays on.
/// </summary>
[Collection("sound")]
public sealed class PlayerSoundTests : IClassFixture<SampleContentFixture>
{
    private const int BarY = 32;
    private const int Window = PrivateSoundServer.Rate / 10;

    private readonly SampleContentFixture _content;

    public PlayerSoundTests(SampleContentFixture content) => _content = content;

    private int EffectsButtonX()
    {
        var m = System.Text.RegularExpressions.Regex.Match(_content.BarLog(), @"screens: button effects at (\d+), (\d+)");
        Assert.True(m.Success, "no effects button in the bar's log");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static float[] Levels(float[] samples)
    {
        var levels = new float[samples.Length / Window];
        for (int w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            for (int i = w * Window; i < (w + 1) * Window; i++) sum += samples[i] * (double)samples[i];
            levels[w] = (float)Math.Sqrt(sum / Window);
        }
        return levels;
    }

    private static float Median(IEnumerable<float> values)
    {
        float[] v = values.OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    /// <summary>
    /// The frequency of a pure tone over <paramref name="windows"/> windows from <paramref name="first"/>: the median
    /// of each window's measure, so that a moment the loaded machine fed the device late does not count.
    /// </summary>
    private static double MedianFrequency(float[] samples, int first, int windows) =>
        Median(Enumerable.Range(first, windows).Select(w => (float)Frequency(samples, w * Window, Window)));

    /// <summary>The frequency of a pure tone from its rising zero crossings.</summary>
    private static double Frequency(float[] samples, int from, int count)
    {
        int crossings = 0, first = -1, last = -1;
        for (int i = from + 1; i < from + count; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                crossings++;
                if (first < 0) first = i;
                last = i;
            }
        }
        return crossings > 1 ? (crossings - 1) * (double)PrivateSoundServer.Rate / (last - first) : 0;
    }

    [SoundFact]
    public void The_sparks_hum_440_Hz_through_the_sound_device_and_fade_as_the_hero_walks_away_from_them()
    {
        int x = EffectsButtonX();
        using var server = new PrivateSoundServer();
        server.StartRecording();
        // The effects screen opens on frame 80; from frame 200 three taps at the bottom right walk the hero south and
        // east, the camera following, so the sparks at the marker (west of the hero, ahead of the camera) are left
        // further from the listener.
        var (code, output) = PlayerProcess.Run(server.ClientEnvironment,
            [.. _content.Args("sound-walk", 460), "--touch", $"80:{x},{BarY}", "--touch", "200:1150,600", "--touch", "280:1150,600", "--touch", "360:1150,600"]);
        float[] recorded = server.StopRecording();
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.Single(output.Split('\n'), l => l.Contains("audio: ", StringComparison.Ordinal));
        Assert.Contains("audio: playing through the default sound device", output);
        Assert.Contains("demo.walk: ground clicked at", output);

        // The hum is what sounds at 440 Hz (the intro's track, at the start, is 660 Hz).
        float[] levels = Levels(recorded);
        bool Hum(int w) => levels[w] > 0.01f && Math.Abs(Frequency(recorded, w * Window, Window) - 440) < 15;
        int start = Enumerable.Range(0, levels.Length).FirstOrDefault(Hum, -1);
        int end = Enumerable.Range(0, levels.Length).LastOrDefault(Hum, -1);
        Assert.True(start >= 0 && end - start > 60, $"no hum of several seconds in {levels.Length / 10.0:0.0} s recorded");

        double near = Median(levels.Skip(start + 5).Take(25));
        double far = Median(levels.Skip(end - 20).Take(15));
        double frequency = MedianFrequency(recorded, start + 5, 20);
        Assert.True(frequency is > 436 and < 444, $"the hum's frequency near the sparks: {frequency:0.0} Hz");
        Assert.True(near is > 0.02 and < 0.5, $"the hum's level near the sparks: {near:0.0000}");
        Assert.True(far < near * 0.9, $"the hum near the sparks {near:0.0000}, after walking away {far:0.0000}");
        double farFrequency = MedianFrequency(recorded, end - 20, 15);
        Assert.True(farFrequency is > 436 and < 444, $"the hum's frequency after walking away: {farFrequency:0.0} Hz");
    }

    [SoundFact]
    public void The_intro_video_plays_its_sound_track_while_its_picture_plays()
    {
        using var server = new PrivateSoundServer();
        server.StartRecording();
        var (code, output) = PlayerProcess.Run(server.ClientEnvironment, [.. _content.Args("sound-intro", 120)]);
        float[] recorded = server.StopRecording();
        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "intro: playing the intro video", "intro: the intro video ended");
        float[] levels = Levels(recorded);
        int start = Array.FindIndex(levels, l => l > 0.01f);
        int end = Array.FindLastIndex(levels, l => l > 0.01f);
        Assert.True(start >= 0, "no sound recorded");
        // The track is a two-second tone of 660 Hz (the content tool makes it), heard once: the intro does not loop.
        Assert.InRange(end - start + 1, 17, 24);
        double frequency = MedianFrequency(recorded, start + 2, end - start - 3);
        Assert.True(frequency is > 655 and < 665, $"the intro's tone: {frequency:0.0} Hz");
        Assert.All(levels.Skip(end + 2), l => Assert.True(l < 0.002f, "silence after the intro"));
    }

    [SoundFact]
    public void Without_a_sound_server_the_player_says_so_once_and_plays_on_and_a_headless_player_opens_no_device()
    {
        using var server = new PrivateSoundServer();
        var nowhere = new Dictionary<string, string>(server.ClientEnvironment) { ["PULSE_SERVER"] = "unix:/nonexistent/native" };
        var (code, output) = PlayerProcess.Run(nowhere, [.. _content.Args("sound-none", 40)]);
        Assert.True(code == 0, output);
        string[] audio = output.Split('\n').Where(l => l.Contains("audio: ", StringComparison.Ordinal)).ToArray();
        Assert.Single(audio);
        Assert.Contains("no sound device", audio[0]);
        Assert.Contains("frames: 40", output);

        server.StartRecording();
        var (headlessCode, headless) = PlayerProcess.Run(server.ClientEnvironment, [.. _content.Args("sound-headless", 40), "--headless"]);
        float[] recorded = server.StopRecording();
        Assert.True(headlessCode == 0, headless);
        Assert.DoesNotContain("audio: ", headless);
        Assert.All(Levels(recorded), l => Assert.True(l < 0.002f));
    }
}
