/*
 * Runs lighttpd as a child process for tests that need an ordinary static web server. Start writes
 * a configuration into a temporary directory, launches the process and polls its port until a
 * connection succeeds. The returned object owns both the process and the directory, and Dispose
 * ends the first before deleting the second.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Client.Tests.Update;

/// <summary>
/// Debian's lighttpd (installed by scripts/setup), started on a free loopback port with a configuration of its own
/// that serves one folder as static files: what users deploy in place of the loopback resource server. Stopped (the
/// process this started, and only it) when disposed.
/// </summary>
public sealed class StockWebServer : IDisposable
{
    public const string Binary = "/usr/sbin/lighttpd";

    private readonly Process _process;
    private readonly string _dir;

    private StockWebServer(Process process, string dir, int port)
    {
        _process = process;
        _dir = dir;
        Port = port;
    }

    public int Port { get; }

    /// <summary>
    /// Ends with a slash because relative resource paths are appended to it directly.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/";

    public static bool Installed => File.Exists(Binary);

    /// <summary>Serves <paramref name="root"/>; waits (at most 10 s) until the server accepts connections.</summary>
    public static StockWebServer Start(string root)
    {
        string dir = Directory.CreateTempSubdirectory("lighttpd-").FullName;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            string config = Path.Combine(dir, "lighttpd.conf");
            // The error log goes into the temporary directory, where Log looks for it.
            File.WriteAllText(config, $"""
                server.document-root = "{Path.GetFullPath(root)}"
                server.bind = "127.0.0.1"
                server.port = {port.ToString(CultureInfo.InvariantCulture)}
                server.errorlog = "{Path.Combine(dir, "error.log")}"
                server.modules = ( "mod_staticfile" )
                mimetype.assign = ( "" => "application/octet-stream" )
                """);
            var start = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -D lighttpd stays in the foreground, so the Process object is the server itself
            // and HasExited and Kill act on it.
            foreach (string argument in new[] { "-D", "-f", config })
                start.ArgumentList.Add(argument);
            Process process = Process.Start(start) ?? throw new InvalidOperationException("lighttpd did not start");
            var server = new StockWebServer(process, dir, port);
            if (server.WaitUntilListening(TimeSpan.FromSeconds(10)))
                return server;
            // The log must be read before Dispose, which deletes its directory and releases the
            // process.
            string errors = server.Log();
            server.Dispose();
            if (attempt >= 2)
                throw new InvalidOperationException("lighttpd does not answer on its port: " + errors);
        }
    }

    private bool WaitUntilListening(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        // Gives up early when the process has exited, for example over a refused configuration,
        // instead of using up the limit.
        while (DateTime.UtcNow < end && !_process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                // A refused connection only means that the server is not listening yet; the pause
                // keeps the loop from spinning.
                Thread.Sleep(50);
            }
        }
        return false;
    }

    /// <summary>The server's error log and what it printed.</summary>
    public string Log()
    {
        string file = Path.Combine(_dir, "error.log");
        // Standard error is read only after the exit, because ReadToEnd would block for as long as
        // the process keeps the stream open.
        return (File.Exists(file) ? File.ReadAllText(file) : "") + (_process.HasExited ? _process.StandardError.ReadToEnd() : "");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped again so that
        // lighttpd can bind the number itself.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Waits up to five seconds for the process to end, so that it no longer holds files in
            // the directory deleted below.
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
