using System.Diagnostics;
using System.Reflection;

namespace BindGen;

/// <summary>
/// Builds the framework without the bindings the generator writes and loads that build, so that the generator reads
/// the sources as they are now and never its own earlier output: a bound member whose signature changed leaves the
/// committed wrappers stale, and a stale wrapper must not stop the wrappers from being written anew.
/// </summary>
public static class UnboundBuild
{
    /// <summary>The build's folders, beside the normal ones of each project (under bin/ and obj/, so ignored).</summary>
    private const string OutputBase = "bin/unbound/";
    private const string IntermediateBase = "obj/unbound/";

    /// <summary>Builds src/Client of <paramref name="root"/> without its generated folder and loads it; throws <see cref="BindGenException"/> when the build fails.</summary>
    public static Assembly Load(string root)
    {
        string project = Path.Combine(root, "src", "Client", "Client.csproj");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
                 {
                     "build", project, "-c", "Debug", "-nologo", "-v:q", "-clp:ErrorsOnly", "--disable-build-servers",
                     "-p:ClientWithoutBindings=true", "-p:BaseOutputPath=" + OutputBase, "-p:BaseIntermediateOutputPath=" + IntermediateBase,
                 })
            psi.ArgumentList.Add(arg);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        // A build started from inside `dotnet run` inherits its MSBuild settings; the inner build must stand alone.
        foreach (string name in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "MSBuildLoadMicrosoftTargetsReadOnly" })
            psi.Environment.Remove(name);

        Console.WriteLine("BindGen: building the framework without its bindings ...");
        using Process p = Process.Start(psi) ?? throw new BindGenException("cannot start dotnet to build " + project);
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new BindGenException("the framework does not build even without its bindings; mend these errors first:\n" + output + err.Result);

        string dll = Path.Combine(root, "src", "Client", OutputBase, "Debug", "net10.0", "Client.dll");
        if (!File.Exists(dll))
            throw new BindGenException("the build wrote no " + dll);
        return Assembly.LoadFrom(dll);
    }
}
