using System.Diagnostics;

namespace Player.Tests;

/// <summary>
/// A sound server of the test's own: PulseAudio with one null sink, in a runtime folder of its own (so it meets no
/// other server on the machine), with a recorder (parec) on the sink's monitor writing 48 kHz stereo 16-bit samples
/// to a file. Both processes end with <see cref="Dispose"/>.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    public const int Rate = 48000;

    private readonly string _dir = Directory.CreateTempSubdirectory("sound-server-").FullName;
    private readonly Process _server;
    private Process? _recorder;

    /// <summary>Why the test cannot run here (a program missing), or null.</summary>
    public static string? Missing()
    {
        foreach (string program in new[] { "pulseaudio", "parec" })
            if (!Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, program))))
                return $"{program} is not installed (scripts/setup installs it)";
        return null;
    }

    public PrivateSoundServer()
    {
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no",
            "-L", $"module-native-protocol-unix socket={Socket} auth-anonymous=1",
            "-L", $"module-null-sink sink_name=recorded rate={Rate}",
        })
            start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = _dir;
        start.Environment["HOME"] = _dir;
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, _) => { };
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        var waited = Stopwatch.StartNew();
        while (!File.Exists(Socket) && !_server.HasExited && waited.ElapsedMilliseconds < 10_000) Thread.Sleep(50);
        Assert.True(File.Exists(Socket), "the private sound server did not start");
    }

    private string Socket => Path.Combine(_dir, "native");

    public string RecordingPath => Path.Combine(_dir, "recorded.raw");

    /// <summary>What a client needs in its environment to play to this server.</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["XDG_RUNTIME_DIR"] = _dir,
    };

    public void StartRecording()
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardError = true };
        foreach (string a in new[] { "-d", "recorded.monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--raw", RecordingPath })
            start.ArgumentList.Add(a);
        foreach (KeyValuePair<string, string> e in ClientEnvironment) start.Environment[e.Key] = e.Value;
        _recorder = Process.Start(start)!;
        _recorder.ErrorDataReceived += (_, _) => { };
        _recorder.BeginErrorReadLine();
    }

    /// <summary>Ends the recorder; the recording as mono samples (the mean of the two channels) in [-1, 1].</summary>
    public float[] StopRecording()
    {
        if (_recorder != null && !_recorder.HasExited)
        {
            _recorder.Kill();
            _recorder.WaitForExit(5000);
        }
        byte[] raw = File.Exists(RecordingPath) ? File.ReadAllBytes(RecordingPath) : Array.Empty<byte>();
        var mono = new float[raw.Length / 4];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = (BitConverter.ToInt16(raw, i * 4) + BitConverter.ToInt16(raw, i * 4 + 2)) / 65536f;
        return mono;
    }

    public void Dispose()
    {
        foreach (Process? p in new[] { _recorder, _server })
        {
            if (p == null) continue;
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
            p.Dispose();
        }
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
