using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Decodes one pass of a video file by running the ffmpeg tools: ffprobe for the picture size and frame rate, then
/// ffmpeg writing raw RGBA frames (rows bottom first) to a pipe. A background thread reads the frames into a short
/// queue; the player takes them on the main thread. Disposing stops the tools.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int QueueFrames = 4;
    private const double DefaultFrameRate = 25.0;

    private readonly string _decoder;
    private readonly string _url;
    private readonly BlockingCollection<byte[]> _frames = new(QueueFrames);
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private readonly object _processLock = new();
    private Process? _process;
    private volatile bool _ready;
    private volatile bool _done;
    private volatile string? _error;

    public VideoDecoder(string decoder, string url)
    {
        _decoder = decoder;
        _url = url;
        _thread = new Thread(Run) { IsBackground = true, Name = "Video decoder" };
        _thread.Start();
    }

    /// <summary>True once the size and frame rate are known.</summary>
    public bool Ready => _ready;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; } = DefaultFrameRate;

    /// <summary>Why the file could not be decoded; null while all is well.</summary>
    public string? Error => _error;

    /// <summary>True when every frame has been decoded and taken.</summary>
    public bool Completed => _done && _frames.Count == 0;

    /// <summary>True when a decoded frame is waiting.</summary>
    public bool HasFrame => _frames.Count > 0;

    /// <summary>Takes the next decoded frame, when there is one.</summary>
    public bool TryTake(out byte[] frame) => _frames.TryTake(out frame!);

    /// <summary>Whether <paramref name="program"/> can be started: a path to an existing file, or a name found on the PATH.</summary>
    public static bool IsInstalled(string program)
    {
        if (string.IsNullOrEmpty(program))
            return false;
        if (program.Contains(Path.DirectorySeparatorChar) || program.Contains('/'))
            return File.Exists(program);
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)) || File.Exists(Path.Combine(dir, program + ".exe")))
                return true;
        }
        return false;
    }

    /// <summary>The probe that comes with the decoder: "ffprobe" beside "ffmpeg".</summary>
    public static string ProbeFor(string decoder)
    {
        string dir = Path.GetDirectoryName(decoder) ?? "";
        string name = Path.GetFileName(decoder).Replace("ffmpeg", "ffprobe", StringComparison.Ordinal);
        return dir.Length == 0 ? name : Path.Combine(dir, name);
    }

    private void Run()
    {
        try
        {
            if (!Probe())
                return;
            _ready = true;
            Decode();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            _error = e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    private bool Probe()
    {
        var psi = Start(ProbeFor(_decoder), "-v", "error", "-select_streams", "v:0", "-show_entries",
            "stream=width,height,avg_frame_rate,r_frame_rate", "-of", "default=noprint_wrappers=1", _url);
        using Process probe = Process.Start(psi)!;
        string output = probe.StandardOutput.ReadToEnd();
        string errors = probe.StandardError.ReadToEnd();
        probe.WaitForExit();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] kv = line.Split('=', 2);
            if (kv.Length != 2) continue;
            switch (kv[0])
            {
                case "width": Width = int.TryParse(kv[1], out int w) ? w : 0; break;
                case "height": Height = int.TryParse(kv[1], out int h) ? h : 0; break;
                case "avg_frame_rate": SetRate(kv[1], true); break;
                case "r_frame_rate": SetRate(kv[1], false); break;
            }
        }
        if (probe.ExitCode != 0 || Width <= 0 || Height <= 0)
        {
            _error = errors.Trim().Length > 0 ? errors.Trim() : "no video stream";
            return false;
        }
        return true;
    }

    private bool _rateSet;

    private void SetRate(string text, bool preferred)
    {
        if (_rateSet && !preferred) return;
        string[] parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double n) &&
            double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && n > 0 && d > 0)
        {
            FrameRate = n / d;
            _rateSet = true;
        }
    }

    private void Decode()
    {
        var psi = Start(_decoder, "-v", "error", "-nostdin", "-i", _url, "-f", "rawvideo", "-pix_fmt", "rgba", "-vf", "vflip", "-");
        var errors = new StringBuilder();
        Process process;
        lock (_processLock)
        {
            _cancel.Token.ThrowIfCancellationRequested();
            process = _process = Process.Start(psi)!;
        }
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        Stream output = process.StandardOutput.BaseStream;
        int size = Width * Height * 4;
        int frames = 0;
        while (!_cancel.IsCancellationRequested)
        {
            byte[] frame = new byte[size];
            int read = 0;
            while (read < size)
            {
                int n = output.Read(frame, read, size - read);
                if (n <= 0) break;
                read += n;
            }
            if (read < size)
                break;
            _frames.Add(frame, _cancel.Token);
            frames++;
        }
        if (_cancel.IsCancellationRequested)
            Kill();
        process.WaitForExit();
        if (frames == 0 && !_cancel.IsCancellationRequested)
        {
            lock (errors)
                _error = errors.Length > 0 ? errors.ToString().Trim() : "no frames";
        }
    }

    private static ProcessStartInfo Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Stops the decoder; a thread blocked on the queue or the pipe ends with it.</summary>
    public void Dispose()
    {
        lock (_processLock)
            _cancel.Cancel();
        Kill();
        _thread.Join(2000);
        lock (_processLock)
            _process?.Dispose();
    }

    private void Kill()
    {
        lock (_processLock)
        {
            try
            {
                if (_process is { HasExited: false })
                    _process.Kill(true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                // the tool has ended on its own meanwhile
            }
        }
    }
}
