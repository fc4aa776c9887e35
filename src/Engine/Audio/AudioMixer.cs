using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Mixes the playing <see cref="AudioSource"/>s (and the sound tracks of playing videos). Once a frame, after the scripts and animations have moved things,
/// each source hands its voice its clip, pitch and the gains of the left and right output channels (its volume,
/// mute, stereo pan and, for a 3-D source, its distance and side as heard from the listener: the main camera).
/// With a sound device open (<see cref="AudioOutput"/>), the device's thread pulls mixed stereo frames and so moves
/// every voice on at the device's pace; without one, the voices move on by the frame's unscaled time and nothing
/// is heard.
/// </summary>
internal static class AudioMixer
{
    /// <summary>Guards every voice and the voice list (the device's thread mixes while the main thread plays and stops).</summary>
    public static readonly object Gate = new();

    private static readonly List<AudioSource> s_sources = new();
    private static readonly List<AudioVoice> s_voices = new();
    private static int s_outputRate;

    static AudioMixer()
    {
        Runtime.AddFrameHook(FramePhase.Render, Frame, -300, keepOnReset: true);
        Runtime.Resetting += () =>
        {
            lock (Gate)
            {
                s_sources.Clear();
                s_voices.Clear();
            }
        };
    }

    /// <summary>The output's sample rate while a device pulls the mix; 0 without one.</summary>
    public static int OutputRate
    {
        get
        {
            lock (Gate) return s_outputRate;
        }
        set
        {
            lock (Gate) s_outputRate = value;
        }
    }

    public static void Add(AudioSource source)
    {
        lock (Gate)
        {
            if (s_sources.Contains(source)) return;
            s_sources.Add(source);
            s_voices.Add(source.Voice);
        }
    }

    public static void Remove(AudioSource source)
    {
        lock (Gate)
        {
            s_sources.Remove(source);
            s_voices.Remove(source.Voice);
        }
    }

    /// <summary>A voice of its own (a video's sound track): mixed like a source's, its owner sets its gains.</summary>
    public static void AddVoice(AudioVoice voice)
    {
        lock (Gate)
        {
            if (!s_voices.Contains(voice)) s_voices.Add(voice);
        }
    }

    public static void RemoveVoice(AudioVoice voice)
    {
        lock (Gate) s_voices.Remove(voice);
    }

    /// <summary>The frame step: new gains for every source, and without a device the clock moves the voices on.</summary>
    private static void Frame()
    {
        Transform? listener = Listener();
        float dt = Time.unscaledDeltaTime;
        lock (Gate)
        {
            foreach (AudioSource s in s_sources)
                if (Object.IsAlive(s)) s.UpdateVoice(listener);
            if (s_outputRate == 0)
                foreach (AudioVoice v in s_voices)
                    v.Advance(dt * (double)v.Frequency * v.Pitch);
        }
    }

    /// <summary>The main camera's transform: where sounds are heard from.</summary>
    internal static Transform? Listener()
    {
        Camera? main = RenderRegistry.MainCamera();
        return main != null ? main.transform : null;
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved, overwritten), clipped to [-1, 1].</summary>
    public static void Mix(Span<float> output, int frames, int rate)
    {
        output[..(frames * 2)].Clear();
        lock (Gate)
        {
            foreach (AudioVoice v in s_voices)
                MixVoice(v, output, frames, rate);
        }
        for (int i = 0; i < frames * 2; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static void MixVoice(AudioVoice v, Span<float> output, int frames, int rate)
    {
        if (!v.Playing || v.Paused || v.Frames <= 0 || v.Samples.Length < v.Frames * v.Channels) return;
        double step = v.Frequency * (double)v.Pitch / rate;
        if (step <= 0 || !double.IsFinite(step)) return;
        float[] data = v.Samples;
        int ch = v.Channels;
        for (int i = 0; i < frames && v.Playing; i++)
        {
            double pos = v.Position;
            int a = (int)pos;
            int b = a + 1 < v.Frames ? a + 1 : v.Loop ? 0 : a;
            float t = (float)(pos - a);
            float left = Lerp(data[a * ch], data[b * ch], t);
            float right = ch > 1 ? Lerp(data[a * ch + 1], data[b * ch + 1], t) : left;
            output[i * 2] += left * v.GainLeft;
            output[i * 2 + 1] += right * v.GainRight;
            v.Advance(step);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
