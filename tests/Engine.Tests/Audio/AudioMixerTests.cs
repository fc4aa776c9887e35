/*
 * Plays generated sine clips through audio sources and measures the mixed stereo samples instead
 * of listening to a device. A test builds a looping source, starts it, and pulls frames; a pull
 * runs one engine frame and then calls the mixer directly. Loudness is judged by RMS and pitch by
 * counting zero crossings. The static output rate decides who moves playback on: the mixer when it
 * is set, the frame clock when it is 0, so it is set before each test and cleared after.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

/// <summary>What the mixer hands the sound device, pulled directly at 48 kHz: pitch, volume, mute, pause, looping, pan and distance.</summary>
public sealed class AudioMixerTests : EngineTestBase, IDisposable
{
    private const int Rate = 48000;

    /// <summary>A looping one-second sine of <paramref name="hz"/> at 48 kHz, amplitude 0.5.</summary>
    private static AudioClip Sine(float hz, int seconds = 1)
    {
        // The length is in sample frames. A whole number of hertz fits whole cycles into the clip,
        // so a loop joins without a jump.
        AudioClip clip = AudioClip.Create("sine", Rate * seconds, 1, Rate, false)!;
        var data = new float[Rate * seconds];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        clip.SetData(data, 0);
        return clip;
    }

    private static AudioSource Source(AudioClip clip, Vector3? at = null)
    {
        var go = new GameObject("s");
        go.transform.position = at ?? Vector3.zero;
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        return s;
    }

    /// <summary>Pulls <paramref name="frames"/> stereo frames, as the device's thread does, after one engine frame.</summary>
    private static float[] Pull(int frames)
    {
        AudioMixer.OutputRate = Rate;
        // The step must not move playback itself while an output rate is set; otherwise the exact
        // sample positions checked below would be off by the 0.01 s frame.
        Runtime.Step(0.01f);
        var output = new float[frames * 2];
        AudioMixer.Mix(output, frames, Rate);
        return output;
    }

    private static double Rms(float[] stereo, int channel)
    {
        double sum = 0;
        // Samples are interleaved, left at even and right at odd indexes, so one channel is every
        // second value and the divisor is the frame count.
        for (int i = channel; i < stereo.Length; i += 2) sum += stereo[i] * (double)stereo[i];
        return System.Math.Sqrt(sum / (stereo.Length / 2));
    }

    private static double Frequency(float[] stereo)
    {
        int crossings = 0;
        // Counts upward crossings in the left channel. Over 24000 frames at 48 kHz one crossing is
        // worth 2 Hz, so the range 495 to 505 forgives a crossing lost at the edges.
        for (int i = 2; i < stereo.Length; i += 2)
            if (stereo[i - 2] < 0f && stereo[i] >= 0f) crossings++;
        return crossings * (double)Rate / (stereo.Length / 2);
    }

    public AudioMixerTests() => AudioMixer.OutputRate = Rate;

    /// <summary>Other tests run without a device again.</summary>
    void IDisposable.Dispose()
    {
        AudioMixer.OutputRate = 0;
        // An explicit interface method cannot be called by its simple name, so this reaches the
        // inherited Dispose and does not recurse.
        Dispose();
    }

    [Fact]
    public void Pitch_volume_and_mute_change_what_is_heard_and_a_paused_source_holds_its_place()
    {
        AudioSource s = Source(Sine(500f));
        s.Play();
        float[] plain = Pull(Rate / 2);
        Assert.InRange(Frequency(plain), 495, 505);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354.
        Assert.Equal(0.5 / System.Math.Sqrt(2), Rms(plain, 0), 2);
        Assert.Equal(Rms(plain, 0), Rms(plain, 1), 4);

        s.pitch = 2f;
        s.volume = 0.5f;
        float[] up = Pull(Rate / 2);
        Assert.InRange(Frequency(up), 990, 1010);
        Assert.Equal(0.25 / System.Math.Sqrt(2), Rms(up, 0), 2);

        int before = s.timeSamples;
        s.mute = true;
        Assert.All(Pull(4800), v => Assert.Equal(0f, v));
        // A muted source keeps moving: 4800 output frames at pitch 2 consume 9600 clip samples.
        // The modulo covers the loop's wrap.
        Assert.Equal((before + 9600) % Rate, s.timeSamples);

        s.mute = false;
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.All(Pull(4800), v => Assert.Equal(0f, v));
        // The same position as after the muted pull shows that the pause consumed nothing.
        Assert.Equal((before + 9600) % Rate, s.timeSamples);
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.True(Rms(Pull(4800), 0) > 0.1);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_a_looping_one_goes_round()
    {
        AudioSource once = Source(Sine(500f));
        once.loop = false;
        once.Play();
        float[] first = Pull(Rate + 4800);
        Assert.False(once.isPlaying);
        // The clip ends at float index Rate * 2; ten more floats, or five frames, are allowed
        // before silence is required.
        Assert.All(first.Skip(Rate * 2 + 10), v => Assert.Equal(0f, v));

        AudioSource round = Source(Sine(500f));
        round.Play();
        float[] looped = Pull(Rate + 4800);
        Assert.True(round.isPlaying);
        Assert.True(Rms(looped[(Rate * 2)..], 0) > 0.3);
        Assert.Equal(4800, round.timeSamples);
    }

    /// <summary>
    /// With distances 2 to 32, logarithmic gain is 2 / distance, so 8 gives 0.25 and anything past
    /// 32 stays at 2 / 32 = 0.0625. Linear gain is (32 - distance) / 30, so 17 gives 0.5 and 40
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1.0)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1.0)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.25)]
    [InlineData(AudioRolloffMode.Logarithmic, 64f, 0.0625)] // no quieter beyond the maximum distance of 32
    [InlineData(AudioRolloffMode.Linear, 2f, 1.0)]
    [InlineData(AudioRolloffMode.Linear, 17f, 0.5)]
    [InlineData(AudioRolloffMode.Linear, 40f, 0.0)]
    public void A_3D_source_grows_quieter_with_its_distance_from_the_main_camera(AudioRolloffMode mode, float distance, double gain)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        AudioSource s = Source(Sine(500f), new Vector3(0f, 0f, distance));
        s.spatialBlend = 1f;
        s.minDistance = 2f;
        s.maxDistance = 32f;
        s.rolloffMode = mode;
        s.Play();
        double full = 0.5 / System.Math.Sqrt(2);
        float[] heard = Pull(Rate / 4);
        Assert.Equal(full * gain, Rms(heard, 0), 3);
        Assert.Equal(full * gain, Rms(heard, 1), 3);

        // Turned so that the source is on its right: as loud on that side, the other side silent.
        cam.transform.rotation = Quaternion.Euler(0f, -90f, 0f); // the source is now on the camera's right
        float[] side = Pull(Rate / 4);
        Assert.Equal(full * gain, Rms(side, 1), 3);
        // The added 1e-6 keeps the strict comparison satisfiable when the expected gain is 0.
        Assert.True(Rms(side, 0) < full * gain * 0.05 + 1e-6, "the far side falls silent");
    }

    [Fact]
    public void Without_a_device_sources_move_on_by_the_frame_time()
    {
        // Undoes the rate set by the constructor. Four steps of 0.1 s at half pitch then advance
        // the clip by 0.2 s.
        AudioMixer.OutputRate = 0;
        AudioSource s = Source(Sine(500f));
        s.pitch = 0.5f;
        s.Play();
        Steps(4, 0.1f);
        Assert.InRange(s.time, 0.19f, 0.21f);
    }
}
