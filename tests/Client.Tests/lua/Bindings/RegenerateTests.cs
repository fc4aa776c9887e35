/*
 * Proves end to end that stale wrappers can be regenerated, by driving the dotnet command line
 * inside a temporary copy of the sources. The test copies the listed paths, edits one bound method
 * and its caller, then expects a failing build, a successful generator run and a passing build, in
 * that order. Each step works on what the previous one left on disk, so they cannot be reordered.
 * The repository itself is only read, and the scratch folder is deleted whether or not the test
 * passes.
 */
using System.Diagnostics;
using BindGen;

namespace Client.Tests.Lua.Bindings;

/// <summary>
/// The one regenerate command works from any state of the sources: in a scratch copy of the repository, a bound
/// member's parameters change (so the committed wrapper no longer compiles), the command runs, and the build passes.
/// </summary>
public sealed class RegenerateTests
{
    /// <summary>
    /// Paths relative to the repository root, files and folders mixed, since Copy accepts both.
    /// Whatever the client project or the generator needs in order to build has to be covered here,
    /// or the scratch builds fail for the wrong reason.
    /// </summary>
    private static readonly string[] s_copied = ["Client.sln", "Directory.Build.props", "src/Engine", "src/Platform", "src/Client", "tools/BindGen"];

    [Fact]
    public void A_changed_bound_signature_regenerates_and_builds()
    {
        string root = Repository.FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Client.sln above the tests");
        string scratch = Directory.CreateTempSubdirectory("regen-").FullName;
        try
        {
            foreach (string part in s_copied)
                Copy(Path.Combine(root, part), Path.Combine(scratch, part));
            Edit(Path.Combine(scratch, "src/Client/core/GameManager.cs"),
                "public int GetEngineVersion() => m_engineVersion;", "public int GetEngineVersion(int bias) => m_engineVersion + bias;");
            // The hand-written caller gets the new argument as well, so the wrapper is what still
            // fails to compile; a bias of 0 keeps the value the same.
            Edit(Path.Combine(scratch, "src/Client/core/ResourceUpdater.cs"), "manager.GetEngineVersion()", "manager.GetEngineVersion(0)");

            // The stale wrapper breaks the normal build first: that is the state the command must recover from.
            Assert.NotEqual(0, Dotnet(scratch, "build", "src/Client/Client.csproj", "-nologo", "-v:q").Code);

            var (code, output) = Dotnet(scratch, "run", "--project", "tools/BindGen");
            Assert.True(code == 0, "regenerating failed:\n" + output);
            string wrapper = File.ReadAllText(Path.Combine(Repository.GeneratedFolder(scratch), "Lua_GameManager_AutoEX.cs"));
            // The pattern needs exactly one word between the parentheses, so a wrapper still
            // calling the method without arguments does not match.
            Assert.Matches(@"self\.GetEngineVersion\(\w+\)", wrapper);

            var (built, buildOutput) = Dotnet(scratch, "build", "src/Client/Client.csproj", "-nologo", "-v:q");
            Assert.True(built == 0, "the build after regenerating failed:\n" + buildOutput);
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    private static void Copy(string from, string to)
    {
        if (File.Exists(from))
        {
            // File.Copy does not create folders, so the parent of a single file or of a nested
            // path is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
            return;
        }
        foreach (string dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            // Build output is left behind, so the scratch builds start from sources alone.
            if (name is not ("bin" or "obj"))
                Copy(dir, Path.Combine(to, name));
        }
        // Needed for a folder without subfolders, which no recursive call has created; for an
        // existing folder it does nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static void Edit(string path, string from, string to)
    {
        string text = File.ReadAllText(path);
        // Replace silently changes nothing when the text is absent, so this stops the test as soon
        // as the edited source line has been reworded.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    private static (int Code, string Output) Dotnet(string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        // Build servers outlive the command and could keep files of the scratch folder open when
        // it is deleted. The switch is added to "build" only.
        foreach (string a in args[0] == "build" ? args.Append("--disable-build-servers") : args)
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using Process p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; reading one
        // after the other could block both processes once a pipe fills up.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Ends the child processes too, and reports a code that no caller takes for success.
            p.Kill(true);
            return (-1, output + "\n(timed out)");
        }
        return (p.ExitCode, output + err.Result);
    }
}
