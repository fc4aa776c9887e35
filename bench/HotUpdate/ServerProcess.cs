using System.Diagnostics;

namespace HotUpdate;

/// <summary>
/// The loopback resource server run as a process of its own (the Servers program's resource mode), so that both
/// sides of the download fetch from a server that shares no runtime with either of them: its garbage collections,
/// threads and JIT neither pause nor slow the updater's threads, as they never touch the curl processes.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    /// <summary>Starts the server on <paramref name="root"/> and waits for the base URL it prints.</summary>
    public static ServerProcess Start(string root)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Servers"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "resource", "--root", root })
            start.ArgumentList.Add(argument);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the resource server");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line = process.StandardOutput.ReadLine();
        if (line == null || !line.StartsWith("http://", StringComparison.Ordinal))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("the resource server did not start: " + line);
        }
        return new ServerProcess(process, line.Trim());
    }

    /// <summary>The processor seconds the server process has spent so far.</summary>
    public double CpuSeconds
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime.TotalSeconds;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
