/*
 * Packs the real sample scripts into a temporary host's content, starts the host and reads the
 * start order back from the log. The modules are read in one order (Agent, Main, Test, Update) but
 * must start in another, with Main last.
 */
using Client.Tests.Core;
using Engine;
using Platform.Lua;

namespace Client.Tests.Lua;

/// <summary>The repository's sample scripts (content/lua), packed as the content tool packs them, at both feature levels.</summary>
public sealed class SampleScriptTests
{
    private static readonly string ScriptFolder = Path.Combine(RepositoryContent.Folder, "lua");

    /// <summary>
    /// Cuts the module name out from between the first ']' and ": start", so "[x]Agent: start, 8"
    /// gives "Agent". Without a ']' the index is -1 and the cut begins at 0.
    /// </summary>
    private static string[] Starts() =>
        Debug.Entries.Select(e => e.Text).Where(t => t.Contains(": start, ", StringComparison.Ordinal))
            .Select(t => t[(t.IndexOf(']') + 1)..t.IndexOf(": start", StringComparison.Ordinal)])
            .ToArray();

    [Theory]
    [InlineData(8)]
    [InlineData(7)]
    public void The_sample_modules_log_their_start_in_order(int featureLevel)
    {
        using var host = new LuaHostFixture(featureLevel);
        var modules = ScriptContent.ReadModules(ScriptFolder);
        // The demo modules under "demo." are required by Main; the host itself starts only these four.
        Assert.Equal(["Agent", "Main", "Test", "Update"], modules.Where(m => !m.Module.StartsWith("demo.", StringComparison.Ordinal)).Select(m => m.Module));
        Assert.True(ScriptContent.TryBuildScriptBundle("luatotal.vessarn", modules, true, out byte[] bundle, out string error), error);
        File.WriteAllBytes(host.Env.Packaged + "/luatotal.vessarn", bundle);
        // Agent is written both as a packaged bundle and as built-in text, so that one set-up
        // serves both feature levels.
        byte[] agent = modules.Single(m => m.Module == "Agent").Source;
        Directory.CreateDirectory(host.Env.Packaged + "/agent");
        File.WriteAllBytes(host.Env.Packaged + "/" + LuaLoader.AgentBundle, ScriptContent.BuildAgentBundle(LuaLoader.AgentBundle, agent));
        File.WriteAllBytes(host.Env.Builtin + "/Agent.lua", agent);

        host.Start();
        // Long enough for Main, which starts 0.1 s after the others.
        LuaHostFixture.Run(0.2f);

        Assert.Equal(["Agent", "Test", "Update", "Main"], Starts());
        Assert.Empty(LuaHostFixture.Errors());
        host.Host.OnApplicationQuit();
        Assert.Contains(Debug.Entries, e => e.Text.Contains("Main: end of the game"));
    }
}
