using System.Globalization;

namespace Servers.Http;

/// <summary>
/// <c>Servers http [--port N] [--seconds S]</c>: runs the HTTP test server with its built-in answers ("/echo",
/// "/status/N", 404 for the rest). The first line on standard output is the bound port; requests go to standard
/// error. It serves for S seconds, or until its input closes when S is 0.
/// </summary>
public static class HttpProgram
{
    public static int Run(string[] args)
    {
        if (!ServerArgs.TryParse(args, out int port, out int seconds))
        {
            Console.Error.WriteLine("usage: Servers http [--port N] [--seconds S]");
            return 2;
        }
        using HttpTestServer server = HttpTestServer.Start(port, text => Console.Error.WriteLine(text));
        Console.Out.WriteLine(server.Port.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        if (seconds > 0)
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        else
            Console.In.ReadToEnd();
        return 0;
    }
}
