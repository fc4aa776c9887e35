using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Player.Tests;

/// <summary>
/// The sample 'Update' script in the real player against the loopback resource server (run as its own process):
/// the server's list names one file more than the packaged folder has, served slowly enough for the progress bar
/// to move; the first start downloads and verifies it, the second compares clean.
/// </summary>
public sealed class PlayerUpdateTests : IDisposable
{
    private const string Probe = "extra/update_probe.bin";
    private const int ProbeSize = 192 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("player-update-").FullName;
    private readonly List<Process> _servers = new();

    public void Dispose()
    {
        foreach (Process p in _servers)
        {
            if (!p.HasExited)
                p.Kill(true);
            p.Dispose();
        }
        Directory.Delete(_dir, true);
    }

    [WindowFact]
    public void A_newer_server_list_is_downloaded_with_progress_verified_and_the_next_start_compares_clean()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);
        byte[] probe = new byte[ProbeSize];
        new Random(7).NextBytes(probe);
        AddToServer(Path.Combine(outDir, "server"), Probe, probe);
        // The bar moves every 0.3 s of game time, and the fixed clock gives a frame 1/30 s however long it really
        // takes: at 48 KB/s the download lasts 4 s, so even frames of 300 ms (a loaded machine) see it move, and
        // paced frames still finish it well within the run.
        string url = StartResourceServer(Path.Combine(outDir, "server"), bytesPerSecond: 48 * 1024);
        string[] args = ["--packaged", Path.Combine(outDir, "packaged"), "--builtin", Path.Combine(outDir, "builtin"),
            "--data", Path.Combine(_dir, "data"), "--resource-server", url, "--frames", "240", "--width", "320", "--height", "180"];

        var (code, output) = PlayerProcess.Run(args);

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: updating from " + url, "Update: server list of",
            "Update: Checking files 100%", "Update: Downloading", $"Update: downloaded {ProbeSize} bytes " + """{"successType":0,"failCount":0}""");
        Assert.True(output.Split('\n').Count(l => l.Contains("Update: Downloading ")) >= 2, "the bar moves:\n" + output);
        Assert.DoesNotContain("[error]", output);
        string stored = Path.Combine(_dir, "data", "persistent", Probe);
        Assert.True(File.Exists(stored), output);
        Assert.Equal(probe, File.ReadAllBytes(stored));

        (code, output) = PlayerProcess.Run(args);

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: server list of", "Update: up to date, nothing to download");
        Assert.DoesNotContain("Update: Downloading", output);
        Assert.DoesNotContain("[error]", output);
    }

    [WindowFact]
    public void A_server_that_cannot_be_reached_is_reported_and_the_game_goes_on_to_Main()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);

        var (code, output) = PlayerProcess.Run("--packaged", Path.Combine(outDir, "packaged"), "--builtin",
            Path.Combine(outDir, "builtin"), "--data", Path.Combine(_dir, "data"), "--resource-server", "http://127.0.0.1:9/",
            "--frames", "12", "--width", "320", "--height", "180");

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "server_res_list.md5 could not be read",
            "Update: the resource server publishes no list MD5, skipped", "Main: start");
    }

    [WindowFact]
    public void A_signed_list_that_does_not_parse_is_shown_by_the_Update_script_and_the_game_goes_on_to_Main()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);
        string server = Path.Combine(outDir, "server");
        byte[] garbage = Encoding.UTF8.GetBytes("this is not a server list\n");
        File.WriteAllBytes(Path.Combine(server, "server_res_list.data"), Lzma.Compress(garbage));
        File.WriteAllText(Path.Combine(server, "server_res_list.md5"), Md5(garbage) + "\n");
        PlayerProcess.SignServerList(server, PlayerProcess.DevelopmentSigner());
        string url = StartResourceServer(server, bytesPerSecond: 0);

        var (code, output) = PlayerProcess.Run("--packaged", Path.Combine(outDir, "packaged"), "--builtin",
            Path.Combine(outDir, "builtin"), "--data", Path.Combine(_dir, "data"), "--resource-server", url,
            "--frames", "60", "--width", "320", "--height", "180");

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: server list of", "Update: the file check failed {\"type\":3");
        Assert.Contains("Main: start", output);
        Assert.DoesNotContain("Update: Downloading", output);
    }

    /// <summary>Adds a file to the server folder and names it in its packed list and the list's MD5.</summary>
    private static void AddToServer(string server, string path, byte[] bytes)
    {
        string file = Path.Combine(server, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        string listFile = Path.Combine(server, "server_res_list.data");
        Assert.True(Lzma.TryDecompress(File.ReadAllBytes(listFile), out byte[] list, out string error), error);
        string text = Encoding.UTF8.GetString(list) + $"{path} : {Md5(bytes)} : {bytes.Length} : 0 : 0 : - : 0\n";
        byte[] unpacked = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(listFile, Lzma.Compress(unpacked));
        File.WriteAllText(Path.Combine(server, "server_res_list.md5"), Md5(unpacked) + "\n");
        PlayerProcess.SignServerList(server, PlayerProcess.DevelopmentSigner());
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Starts the loopback resource server on a free port; its base URL.</summary>
    private string StartResourceServer(string root, long bytesPerSecond)
    {
        Process p = PlayerProcess.StartServers("resource", "--root", root, "--port", "0", "--seconds", "120",
            "--rate", bytesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _servers.Add(p);
        return PlayerProcess.FirstLine(p);
    }
}
