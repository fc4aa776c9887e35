using System.Globalization;
using System.Runtime.InteropServices;
using Servers.Game;
using Servers.Resource;

namespace Servers;

/// <summary>
/// Runs the loopback game server: <c>Servers [--port N] [--seconds S]</c>. The first line on standard output is
/// the port it bound (useful with --port 0, the default, which picks a free one); it serves until stopped (Ctrl+C,
/// SIGTERM) or for S seconds. What it does goes to standard error. <c>Servers resource …</c> runs the loopback
/// resource server of the hot update instead (<see cref="ResourceProgram"/>), <c>Servers http …</c> the HTTP
/// test server (<see cref="Servers.Http.HttpProgram"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "resource")
            return ResourceProgram.Run(args[1..]);
        if (args.Length > 0 && args[0] == "http")
            return Servers.Http.HttpProgram.Run(args[1..]);
        if (!ServerArgs.TryParse(args, out int port, out int seconds))
        {
            Console.Error.WriteLine("usage: Servers [--port N] [--seconds S]");
            return 2;
        }

        GameServer server;
        try
        {
            server = GameServer.Start(port, text => Console.Error.WriteLine(text));
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine("cannot listen on 127.0.0.1:" + port + ": " + e.Message);
            return 1;
        }
        Console.Out.WriteLine(server.Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Console.Error.WriteLine("game server on " + server.Address);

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
}
