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
        int port = 0;
        int seconds = 0;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--port" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                case "--seconds" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seconds):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: Servers http [--port N] [--seconds S]");
                    return 2;
            }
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
