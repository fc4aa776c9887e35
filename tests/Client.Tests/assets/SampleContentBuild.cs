using System.Diagnostics;
using Client.Tests.Core;

namespace Client.Tests.Assets;

/// <summary>
/// The repository's sample content built by the content tool (tools/Content, run as the build would run it) into a
/// temporary folder, once for the tests that share this fixture. The tool is built first when its output is missing.
/// </summary>
public sealed class SampleContentBuild : IDisposable
{
    public SampleContentBuild()
    {
        Root = Directory.CreateTempSubdirectory("sample-content-").FullName;
        string repository = Path.GetDirectoryName(RepositoryContent.Folder)!;
        string configuration = AppContext.BaseDirectory.Replace('\\', '/').Contains("/bin/Release/") ? "Release" : "Debug";
        string tool = Path.Combine(repository, "tools", "Content", "bin", configuration, "net10.0", "Content.dll");
        if (!File.Exists(tool))
            Run(repository, "build", Path.Combine(repository, "tools", "Content", "Content.csproj"), "-c", configuration, "-nologo", "-v", "q");
        Run(repository, tool, "--content", RepositoryContent.Folder, "--out", Root);
    }

    /// <summary>The output folder, holding "packaged" and "builtin".</summary>
    public string Root { get; }

    public string Packaged => Path.Combine(Root, "packaged");

    public string Builtin => Path.Combine(Root, "builtin");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void Run(string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("dotnet " + string.Join(" ", arguments) + " did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet {string.Join(" ", arguments)} failed ({process.ExitCode}):\n{output.Result}\n{errors.Result}");
    }
}
