/*
 * Runs the sample scripts end to end against the desktop Java shell and judges them only by what
 * lands in the debug log. A test builds the host, puts an SDK component on the receiver object,
 * chooses the shell's accounts, and only then starts the scripts and steps time. That order
 * matters because starting the host launches the scripts that depend on this setup.
 */
using Client.Tests.Core;
using Client.Tests.Lua;
using Engine;
using Platform.Java;
using Platform.Lua;

namespace Client.Tests.Bridges;

/// <summary>The sample game's 'Main' logs in with the publisher and logs the answer the desktop shell sends back.</summary>
public sealed class SampleLogInTests
{
    /// <summary>
    /// Places the Agent source twice, as a packaged bundle and as a plain file in the built-in
    /// folder, next to the bundle of script modules. A failed build stops the test with the
    /// builder's own error text.
    /// </summary>
    private static void StartSampleScripts(LuaHostFixture host)
    {
        var modules = ScriptContent.ReadModules(Path.Combine(RepositoryContent.Folder, "lua"));
        Assert.True(ScriptContent.TryBuildScriptBundle("luatotal.vessarn", modules, true, out byte[] bundle, out string error), error);
        File.WriteAllBytes(host.Env.Packaged + "/luatotal.vessarn", bundle);
        // Single throws unless exactly one module is named "Agent".
        byte[] agent = modules.Single(m => m.Module == "Agent").Source;
        Directory.CreateDirectory(host.Env.Packaged + "/agent");
        File.WriteAllBytes(host.Env.Packaged + "/" + LuaLoader.AgentBundle, ScriptContent.BuildAgentBundle(LuaLoader.AgentBundle, agent));
        File.WriteAllBytes(host.Env.Builtin + "/Agent.lua", agent);
        host.Start();
    }

    private static string[] MainLines() =>
        Debug.Entries.Select(e => e.Text).Where(t => t.Contains("Main: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Main_logs_the_user_name_of_the_log_in_answer_and_never_the_token()
    {
        using var host = new LuaHostFixture(featureLevel: 12);
        new GameObject(host.Env.Shell.Settings.ReceiverObject).AddComponent<SDK>();
        host.Env.Shell.Settings.Accounts = [new JavaShellAccount { UserId = "7", UserName = "Ada Tester", Token = "sample-token-7" }];
        StartSampleScripts(host);

        LuaHostFixture.Run(0.2f);

        Assert.Contains(MainLines(), t => t.Contains("Main: publisher answered init, code 0", StringComparison.Ordinal));
        Assert.Contains(MainLines(), t => t.Contains("Main: logged in as Ada Tester", StringComparison.Ordinal));
        // Searches the whole log rather than MainLines, so a token written by other code fails the
        // test too.
        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains("sample-token-7", StringComparison.Ordinal));
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void Main_logs_a_failed_log_in_when_the_shell_has_no_account()
    {
        using var host = new LuaHostFixture(featureLevel: 12);
        new GameObject(host.Env.Shell.Settings.ReceiverObject).AddComponent<SDK>();
        // With no account to return, the log-in is answered with code -1, the number expected
        // below.
        host.Env.Shell.Settings.Accounts = [];
        StartSampleScripts(host);

        LuaHostFixture.Run(0.2f);

        Assert.Contains(MainLines(), t => t.Contains("Main: log-in failed, code -1", StringComparison.Ordinal));
        Assert.DoesNotContain(MainLines(), t => t.Contains("logged in as", StringComparison.Ordinal));
        Assert.Empty(LuaHostFixture.Errors());
    }
}
