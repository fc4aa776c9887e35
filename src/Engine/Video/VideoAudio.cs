using System.Diagnostics;

namespace Engine;

/// <summary>
/// The sound track of one pass of a video: ffmpeg decodes it in the background to 48 kHz stereo float samples,
/// which then play as a voice of the mixer (<see cref="AudioMixer"/>) from the video's present time, so the sound
/// follows the picture. A file without a sound track plays no sound.
/// </summary>
internal sealed class VideoAudio : IDisposable
{
    private const int Rate = 48000;

    private readonly Process? _process;
    private readonly Task<byte[]>? _read;
    private AudioVoice? _voice;
    private bool _done;

    public VideoAudio(string decoder, string path)
    {
        var psi = new ProcessStartInfo(decoder) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-v", "error", "-nostdin", "-i", path, "-vn", "-f", "f32le", "-ac", "2", "-ar", Rate.ToString(), "-" })
            psi.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(psi);
            if (_process == null) return;
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            Process p = _process;
            _read = Task.Run(() =>
            {
                using var all = new MemoryStream();
                p.StandardOutput.BaseStream.CopyTo(all);
                p.WaitForExit();
                return p.ExitCode == 0 ? all.ToArray() : Array.Empty<byte>();
            });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _process = null;
        }
    }

    /// <summary>Whether the track has been decoded and is playing (or there turned out to be none).</summary>
    public bool Started => _done;

    /// <summary>
    /// Once the track is decoded: starts it at <paramref name="seconds"/> into the video. Every frame after: holds it
    /// while <paramref name="paused"/>, at <paramref name="gain"/>.
    /// </summary>
    public void Follow(double seconds, bool paused, float gain)
    {
        if (!_done && _read is { IsCompleted: true })
        {
            _done = true;
            byte[] bytes = _read.IsCompletedSuccessfully ? _read.Result : Array.Empty<byte>();
            int frames = bytes.Length / 8;
            if (frames > 0)
            {
                var samples = new float[frames * 2];
                Buffer.BlockCopy(bytes, 0, samples, 0, frames * 8);
                _voice = new AudioVoice
                {
                    Samples = samples, Channels = 2, Frames = frames, Frequency = Rate,
                    Position = Math.Clamp(seconds * Rate, 0, frames - 1), Playing = seconds * Rate < frames,
                };
                AudioMixer.AddVoice(_voice);
            }
        }
        if (_voice == null) return;
        lock (AudioMixer.Gate)
        {
            _voice.Paused = paused;
            _voice.GainLeft = _voice.GainRight = gain;
        }
    }

    public void Dispose()
    {
        if (_voice != null) AudioMixer.RemoveVoice(_voice);
        _voice = null;
        try
        {
            if (_process is { HasExited: false }) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process?.Dispose();
    }
}
