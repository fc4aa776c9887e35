using System.Globalization;
using System.Runtime.InteropServices;

namespace Servers.Resource;

/// <summary>
/// The resource mode of the Servers program:
/// <c>Servers resource --root DIR [--port N] [--seconds S] [--rate BYTES_PER_SECOND] [--fault PATH=KIND[:TIMES]]…</c>.
/// It serves DIR (the folder the content tool writes for the hot update, out/server) until stopped (Ctrl+C,
/// SIGTERM) or for S seconds. The first line on standard output is the base URL; what it does goes to standard
/// error. A fault names a path ("*": every path), a <see cref="ResourceFault"/> (case ignored) and how many
/// requests it hits (default 1; -1: all).
/// </summary>
public static class ResourceProgram
{
    public const string Usage =
        "usage: Servers resource --root DIR [--port N] [--seconds S] [--rate BYTES_PER_SECOND] [--fault PATH=KIND[:TIMES]]";

    public static int Run(string[] args)
    {
        string? root = null;
        int port = 0;
        int seconds = 0;
        long rate = 0;
        var faults = new List<(string Path, ResourceFault Fault, int Times)>();
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = value != null && args[i] switch
            {
                "--root" => (root = value).Length > 0,
                "--port" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535,
                "--seconds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seconds),
                "--rate" => long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out rate),
                "--fault" => TryParseFault(value, faults),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            i++;
        }
        if (root == null || !Directory.Exists(root))
        {
            Console.Error.WriteLine(root == null ? Usage : "no such folder: " + root);
            return 2;
        }

        ResourceServer server;
        try
        {
            server = ResourceServer.Start(root, port, text => Console.Error.WriteLine(text));
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine("cannot listen on 127.0.0.1:" + port + ": " + e.Message);
            return 1;
        }
        server.BytesPerSecond = rate;
        foreach (var (path, fault, times) in faults)
            server.AddFault(path, fault, times);
        Console.Out.WriteLine(server.BaseUrl);
        Console.Out.Flush();
        Console.Error.WriteLine("resource server on " + server.BaseUrl + " serving " + server.Root);

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Set();
        });
        if (seconds > 0)
            stop.Wait(TimeSpan.FromSeconds(seconds));
        else
            stop.Wait();
        server.Stop();
        return 0;
    }

    /// <summary>Parses "PATH=KIND[:TIMES]".</summary>
    internal static bool TryParseFault(string text, List<(string Path, ResourceFault Fault, int Times)> faults)
    {
        int eq = text.LastIndexOf('=');
        if (eq <= 0)
            return false;
        string[] kind = text[(eq + 1)..].Split(':');
        int times = 1;
        if (kind.Length > 2 || !Enum.TryParse(kind[0], ignoreCase: true, out ResourceFault fault)
            || !Enum.IsDefined(fault)
            || (kind.Length == 2 && !int.TryParse(kind[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out times)))
            return false;
        faults.Add((text[..eq], fault, times));
        return true;
    }
}
