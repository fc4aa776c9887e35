using System.Diagnostics;

namespace Player.Tests;

/// <summary>Runs the real player and the loopback servers as processes, and builds the sample content for them.</summary>
internal static class PlayerProcess
{
    public static string RepoRoot()
    {
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Client.sln")))
            repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("no repository above the tests");
        return repo;
    }

    /// <summary>Builds content/ into <paramref name="dir"/>/out; the output folder.</summary>
    /// <summary>The sample's development signing key, which the content tool signs the sample's lists with.</summary>
    public static Content.ServerListSigner DevelopmentSigner() =>
        Content.ServerListSigner.FromPem(File.ReadAllText(Path.Combine(RepoRoot(), "content", Content.ServerListSigner.DevelopmentKey)), out string error)
        ?? throw new InvalidOperationException(error);

    /// <summary>Signs the server folder's packed list again (after a test changed it) with <paramref name="signer"/>.</summary>
    public static void SignServerList(string server, Content.ServerListSigner signer) =>
        File.WriteAllBytes(Path.Combine(server, "server_res_list.sig"), signer.Sign(File.ReadAllBytes(Path.Combine(server, "server_res_list.data"))));

    public static string BuildSampleContent(string dir)
    {
        string outDir = Path.Combine(dir, "out");
        var built = new Content.ContentBuilder(Path.Combine(RepoRoot(), "content"), outDir).Build();
        Assert.True(built.Success, string.Join("\n", built.Errors));
        return outDir;
    }

    /// <summary>
    /// Runs the player to its end (at most 90 s); its exit code and everything it printed. A headless run gets no
    /// display, so it cannot lean on one.
    /// </summary>
    public static (int Code, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>As <see cref="Run(string[])"/>, with <paramref name="environment"/> added to the player's environment.</summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Player.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (KeyValuePair<string, string> e in environment ?? new Dictionary<string, string>())
            start.Environment[e.Key] = e.Value;
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (args.Contains("--headless"))
            start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(true);
            Assert.Fail("the player did not exit by itself");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Starts the Servers program (built with the solution; built here when its output is missing). Standard error is
    /// drained in the background; standard output is left for <see cref="FirstLine"/>.
    /// </summary>
    public static Process StartServers(params string[] args)
    {
        string project = Path.Combine(RepoRoot(), "tools", "Servers");
        string dll = Path.Combine(project, "bin", "Debug", "net10.0", "Servers.dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "--disable-build-servers", "-nologo", "-v", "q"]))!;
            build.WaitForExit();
            Assert.True(build.ExitCode == 0, "the Servers program did not build");
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        Process p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The first line a server prints (its port or base URL), waiting at most 30 s.</summary>
    public static string FirstLine(Process p)
    {
        var line = p.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(30_000) && line.Result != null, "the server printed nothing");
        return line.Result!.Trim();
    }

    /// <summary>Each step appears in the output after the one before it.</summary>
    public static void AssertInOrder(string output, params string[] steps)
    {
        int at = -1;
        foreach (string step in steps)
        {
            int next = output.IndexOf(step, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'{step}' missing or out of order in:\n{output}");
            at = next;
        }
    }
}
