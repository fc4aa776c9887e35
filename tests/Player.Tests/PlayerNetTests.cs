/*
 * Runs the built sample content in a player process, once against a game server started for the
 * test and once against an address where none is expected, and judges both runs by exit code and
 * printed lines. Each test builds into its instance's own temporary folder, which is deleted after
 * any server has been stopped.
 */
using System.Diagnostics;

namespace Player.Tests;

/// <summary>The sample connection script in the real player against the loopback game server (its own process).</summary>
public sealed class PlayerNetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("player-net-").FullName;
    /// <summary>
    /// Stays null in the test that starts no server, so Dispose has to check it.
    /// </summary>
    private Process? _server;

    public void Dispose()
    {
        if (_server != null)
        {
            // Disposing a Process only releases its handle, so a server that is still running must
            // be killed first.
            if (!_server.HasExited)
                _server.Kill(true);
            _server.Dispose();
        }
        Directory.Delete(_dir, true);
    }

    [WindowFact]
    public void The_sample_connects_logs_in_chats_and_logs_the_reply_and_the_pushed_message()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);
        _server = PlayerProcess.StartServers("--port", "0", "--seconds", "120");
        // Port 0 lets the system pick a free port, so the real one is known only from the server's
        // first line.
        string address = "127.0.0.1:" + PlayerProcess.FirstLine(_server);

        var (code, output) = PlayerProcess.Run("--packaged", Path.Combine(outDir, "packaged"), "--builtin",
            Path.Combine(outDir, "builtin"), "--data", Path.Combine(_dir, "data"), "--game-server", address,
            "--frames", "90", "--width", "320", "--height", "180");

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Main: start", "net: connecting to " + address, "net: connected to " + address,
            "net: logged in as Desktop Tester, session 1: welcome, Desktop Tester", "net: chat> hello from the sample game",
            "net: chat message from the server: Desktop Tester: hello from the sample game");
        Assert.DoesNotContain("[error]", output);
    }

    [WindowFact]
    public void A_game_server_that_is_not_there_is_reported_as_a_connect_error()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);

        var (code, output) = PlayerProcess.Run("--packaged", Path.Combine(outDir, "packaged"), "--builtin",
            Path.Combine(outDir, "builtin"), "--data", Path.Combine(_dir, "data"), "--game-server", "127.0.0.1:9",
            "--frames", "60", "--width", "320", "--height", "180");

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "net: connecting to 127.0.0.1:9", "net: could not connect to 127.0.0.1:9");
        // "net: connecting" does not contain this text, so the expected attempt cannot trip the
        // check.
        Assert.DoesNotContain("net: connected", output);
    }
}
