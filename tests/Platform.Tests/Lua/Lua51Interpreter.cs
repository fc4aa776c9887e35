/*
 * Runs a Lua script under the installed stand-alone interpreter and hands back its standard output
 * as lines, so a test can compare them with another run. Both public entries end in the private
 * Run, which writes the script and its companion files to a new folder. It starts the process
 * there, waits for it and deletes the folder whatever the outcome.
 */
using System.Diagnostics;

namespace Platform.Tests.Lua;

/// <summary>Debian's stand-alone lua5.1 (installed by scripts/setup), run on a script file, for comparing semantics.</summary>
internal static class Lua51Interpreter
{
    public const string Program = "lua5.1";

    /// <summary>Runs <paramref name="source"/> as a file in a fresh folder; gives its standard output lines.</summary>
    public static string[] Run(string source) => Run(source, []);

    /// <summary>What <c>print(pcall(require, name))</c> prints with the module's file beside the script.</summary>
    public static string[] RunModule(string name, string moduleSource)
        => Run("print(pcall(require, '" + name + "'))", [(name + ".lua", moduleSource)]);

    private static string[] Run(string source, (string Name, string Text)[] files)
    {
        const string fileName = "script.lua";
        string dir = Path.Combine(Path.GetTempPath(), "lua51-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, fileName), source);
            foreach (var (name, text) in files)
                File.WriteAllText(Path.Combine(dir, name), text);
            var info = new ProcessStartInfo(Program, fileName)
            {
                WorkingDirectory = dir,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            Process process;
            try
            {
                process = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                // Process.Start throws Win32Exception when the program cannot be started; the
                // message then points to the setup script.
                throw new InvalidOperationException(Program + " is missing (scripts/setup installs it): " + e.Message);
            }
            using (process)
            {
                // Output is drained before the wait for exit, because a child blocked on a full
                // pipe would not end.
                string output = process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20)).Result;
                Assert.True(process.WaitForExit(20000), Program + " did not end");
                Assert.True(process.ExitCode == 0, Program + " failed: " + process.StandardError.ReadToEnd());
                output = output.Replace("\r", "");
                // One final newline is dropped, so "a\nb\n" gives two lines and not three; a
                // script that prints nothing gives one empty line.
                return (output.EndsWith('\n') ? output[..^1] : output).Split('\n');
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
