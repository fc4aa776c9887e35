/*
 * Runs the built server program as a separate process and calls it through the RMI library, to
 * show that it works outside the test process. The port it prints is the only link between the
 * two, so it is read before the harness connects, and the harness starts no server of its own.
 */
using System.Diagnostics;
using Platform.Rmi;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public class ServerProgramTests
{
    [Fact]
    public async Task TheServersProgram_PrintsThePortItBound_AndServesCalls()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Servers.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the test cannot clash with one in use.
        foreach (string arg in new[] { dll, "--port", "0", "--seconds", "60" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        try
        {
            // The time limit fails the test if the program prints nothing. If it exits early the
            // line is null and the parse throws.
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            int port = int.Parse(line!);
            Assert.InRange(port, 1, 65535);

            using var h = new RmiHarness(startServer: false);
            Assert.Equal(1, Mistrabel.session_create(SessionHandler, 1, "127.0.0.1:" + port));
            h.WaitFor(r => IsEvent(r, RmiEventType.Connect), "connect", 10_000);
            int sum = 0;
            h.OnCallback(ResponseHandler, _ => sum = Mistrabel.serialize_stream_readint());
            h.Call("add", () => { Mistrabel.serialize_stream_writeint(19); Mistrabel.serialize_stream_writeint(23); });
            h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");
            Assert.Equal(42, sum);
        }
        finally
        {
            // Runs after a failed assertion too, so the server process does not outlive the test.
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit(10_000);
        }
    }
}
