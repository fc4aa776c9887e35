/*
 * Runs the real player as a separate process against sample content built in a temporary folder,
 * to check when a downloaded script bundle takes effect and whose signature on the server list is
 * accepted. Each test builds a bundle with a changed 'Test' module, puts it on the server side
 * with ReplaceOnServer, and only then starts the server and the player. The runs of one test share
 * a data folder, which is how a bundle downloaded by one run reaches the next. The results are
 * read from the exit code, the order of log lines and the bytes stored in that folder.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using NSec.Cryptography;
using Platform.Lua;

namespace Player.Tests;

/// <summary>
/// A hot update that brings a changed script: the loopback resource server serves a script bundle in which 'Test'
/// logs a new line; the start that downloads it still runs the packaged scripts, the next start (without a server)
/// runs the downloaded one.
/// </summary>
public sealed class PlayerScriptUpdateTests : IDisposable
{
    private const string Bundle = "luatotal.vessarn";
    private const string NewLine = "Test: the script the update brought";

    private readonly string _dir = Directory.CreateTempSubdirectory("player-script-update-").FullName;
    /// <summary>
    /// Stays null until a test has started its server, so a test that fails while preparing content
    /// leaves Dispose nothing to stop.
    /// </summary>
    private Process? _server;

    public void Dispose()
    {
        if (_server != null)
        {
            // The server is started for 60 seconds only, so it may already have ended by itself.
            // Otherwise it is killed with its child processes.
            if (!_server.HasExited)
                _server.Kill(true);
            _server.Dispose();
        }
        // Comes after the server is stopped, because the server's root lies inside this folder.
        Directory.Delete(_dir, true);
    }

    /// <summary>A key pair nobody trusts unless told to: its signer and its public half's PEM file.</summary>
    private (Content.ServerListSigner Signer, string PublicFile) StrangerKey()
    {
        // NSec refuses to export a private key unless its creation policy allows it, and the
        // signer below is built from the exported PEM text.
        using var key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        string pem = Encoding.ASCII.GetString(key.Export(KeyBlobFormat.PkixPrivateKeyText));
        string publicFile = Path.Combine(_dir, "stranger.public.pem");
        File.WriteAllBytes(publicFile, key.PublicKey.Export(KeyBlobFormat.PkixPublicKeyText));
        return (Content.ServerListSigner.FromPem(pem, out string error) ?? throw new InvalidOperationException(error), publicFile);
    }

    [WindowFact]
    public void A_list_signed_by_another_key_leaves_the_client_on_its_packaged_scripts_unless_that_key_is_given()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);
        string server = Path.Combine(outDir, "server");
        byte[] bundle = ChangedScripts();
        (Content.ServerListSigner stranger, string strangerKey) = StrangerKey();
        ReplaceOnServer(server, Bundle, bundle, stranger);
        _server = PlayerProcess.StartServers("resource", "--root", server, "--port", "0", "--seconds", "60");
        // Port 0 lets the system pick a free port, so the address is known only from the first
        // line the server prints.
        string url = PlayerProcess.FirstLine(_server);
        // All three runs get the same data folder. The first must leave no bundle there, or the
        // second would not show the packaged scripts at work.
        string[] common = ["--packaged", Path.Combine(outDir, "packaged"), "--builtin", Path.Combine(outDir, "builtin"),
            "--data", Path.Combine(_dir, "data"), "--width", "320", "--height", "180"];

        var (code, output) = PlayerProcess.Run([.. common, "--resource-server", url, "--frames", "60"]);

        // A refused list does not make the player fail: it still exits with code 0.
        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: updating from " + url,
            "Update: the server list could not be fetched {\"type\":3,\"msg\":\"signature refused: the signature is not valid for any trusted key");
        Assert.False(File.Exists(Path.Combine(_dir, "data", "persistent", Bundle)));
        (code, output) = PlayerProcess.Run([.. common, "--frames", "12"]);
        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Test: start", "Update: start", "Main: start");
        Assert.DoesNotContain(NewLine, output);

        // Told to trust that key instead, the player takes the list and the script it brings.
        (code, output) = PlayerProcess.Run([.. common, "--resource-server", url, "--update-key", strangerKey, "--frames", "60"]);
        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: updating from " + url, $"Update: downloaded {bundle.Length} bytes");
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(_dir, "data", "persistent", Bundle)));
    }

    /// <summary>The sample's script bundle with a 'Test' that logs <see cref="NewLine"/>.</summary>
    private static byte[] ChangedScripts()
    {
        var modules = ScriptContent.ReadModules(Path.Combine(PlayerProcess.RepoRoot(), "content", "lua"));
        // FindIndex gives -1 when there is no 'Test' module, and the assignment below then throws
        // instead of building an unchanged bundle.
        int test = modules.FindIndex(m => m.Module == "Test");
        modules[test] = ("Test", Encoding.UTF8.GetBytes($"LogLua(\"Test: start\")\nLogLua(\"{NewLine}\")\n"));
        Assert.True(ScriptContent.TryBuildScriptBundle(Bundle, modules, true, out byte[] bundle, out string error), error);
        return bundle;
    }

    [WindowFact]
    public void A_changed_script_from_the_resource_server_runs_on_the_next_start()
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);
        string server = Path.Combine(outDir, "server");
        var modules = ScriptContent.ReadModules(Path.Combine(PlayerProcess.RepoRoot(), "content", "lua"));
        int test = modules.FindIndex(m => m.Module == "Test");
        modules[test] = ("Test", Encoding.UTF8.GetBytes($"LogLua(\"Test: start\")\nLogLua(\"{NewLine}\")\n"));
        Assert.True(ScriptContent.TryBuildScriptBundle(Bundle, modules, true, out byte[] bundle, out string error), error);
        ReplaceOnServer(server, Bundle, bundle);
        _server = PlayerProcess.StartServers("resource", "--root", server, "--port", "0", "--seconds", "60");
        string url = PlayerProcess.FirstLine(_server);
        string[] common = ["--packaged", Path.Combine(outDir, "packaged"), "--builtin", Path.Combine(outDir, "builtin"),
            "--data", Path.Combine(_dir, "data"), "--width", "320", "--height", "180"];

        var (code, output) = PlayerProcess.Run([.. common, "--resource-server", url, "--frames", "60"]);

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: updating from " + url, $"Update: downloaded {bundle.Length} bytes");
        Assert.DoesNotContain(NewLine, output);
        // The stored file must equal the served bundle byte for byte; the next run has no server
        // and depends on this copy.
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(_dir, "data", "persistent", Bundle)));

        (code, output) = PlayerProcess.Run([.. common, "--frames", "12"]);

        Assert.True(code == 0, output);
        // The replacement module still logs "Test: start" first, so the new line must appear
        // between it and "Update: start".
        PlayerProcess.AssertInOrder(output, "Test: start", NewLine, "Update: start", "Main: start");
        Assert.DoesNotContain("[error]", output);
    }

    /// <summary>Puts new bytes for a file the server already lists, and mends its line of the list and the list's MD5.</summary>
    private static void ReplaceOnServer(string server, string path, byte[] bytes, Content.ServerListSigner? signer = null)
    {
        File.WriteAllBytes(Path.Combine(server, path), bytes);
        string listFile = Path.Combine(server, "server_res_list.data");
        Assert.True(Lzma.TryDecompress(File.ReadAllBytes(listFile), out byte[] list, out string error), error);
        string[] lines = Encoding.UTF8.GetString(list).Split('\n');
        // The " :" after the path keeps a longer name that merely begins with it from matching.
        int at = Array.FindIndex(lines, l => l.StartsWith(path + " :", StringComparison.Ordinal));
        Assert.True(at >= 0, "the server list does not name " + path);
        // Field 0 is the path, 1 the MD5 and 2 the size in bytes; any further fields are written
        // back as they were.
        string[] fields = lines[at].Split(" : ");
        fields[1] = Md5(bytes);
        fields[2] = bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lines[at] = string.Join(" : ", fields);
        byte[] unpacked = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        File.WriteAllBytes(listFile, Lzma.Compress(unpacked));
        // The MD5 is taken over the unpacked list, not over the compressed file written above.
        File.WriteAllText(Path.Combine(server, "server_res_list.md5"), Md5(unpacked) + "\n");
        // Signing comes last, once the list and its MD5 have their final content. Without a signer
        // given, the development one is used.
        PlayerProcess.SignServerList(server, signer ?? PlayerProcess.DevelopmentSigner());
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
