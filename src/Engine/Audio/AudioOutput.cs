using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The sound device, through raylib's audio (miniaudio): <see cref="Open"/> opens the machine's default output and
/// a stereo float stream whose callback pulls the mix of every playing source (<see cref="AudioMixer"/>) on the
/// device's own thread. Where the machine has no device (no sound server, no card), Open logs one line and returns
/// false, and sources play on silently on the engine's clock; so does everything before Open and after
/// <see cref="Close"/>.
/// </summary>
public static unsafe class AudioOutput
{
    public const int SampleRate = 48000;
    private const int BufferFrames = 2048;

    private static AudioStream s_stream;
    private static bool s_open;

    public static bool IsOpen => s_open;

    /// <summary>Opens the default output device; true when sound is heard from now on.</summary>
    public static bool Open()
    {
        if (s_open) return true;
        try
        {
            // raylib reports a missing device over several lines of its own; the one line below says it.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.Log("audio: no sound device; the game plays silently");
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            s_stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s_stream))
            {
                Raylib.CloseAudioDevice();
                Debug.Log("audio: the sound device took no stream; the game plays silently");
                return false;
            }
            AudioMixer.OutputRate = SampleRate;
            Raylib.SetAudioStreamCallback(s_stream, &Pull);
            Raylib.PlayAudioStream(s_stream);
            s_open = true;
            Debug.Log("audio: playing through the default sound device");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            Debug.Log("audio: no sound library (" + e.Message + "); the game plays silently");
            return false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Stops the stream and closes the device; sources go on silently.</summary>
    public static void Close()
    {
        if (!s_open) return;
        s_open = false;
        Raylib.StopAudioStream(s_stream);
        Raylib.UnloadAudioStream(s_stream);
        Raylib.CloseAudioDevice();
        AudioMixer.OutputRate = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            AudioMixer.Mix(output, (int)frames, SampleRate);
        }
        catch
        {
            // Nothing may escape into the device's thread: a failed mix is a moment of silence.
            output.Clear();
        }
    }
}
