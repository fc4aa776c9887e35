/*
 * Gives each start module a one-line script that logs its name, starts a host and reads the names
 * back from the log in order. Level 8 takes the modules from script bundles, level 7 from a legacy
 * pack plus a built-in text for Agent. The other tests cover a failing module, a restart during
 * the wait for Main and an unreadable pack.
 */
using System.Text;
using Engine;

namespace Client.Tests.Lua;

/// <summary>The start modules, at both feature levels: 'Agent', 'Test', 'Update' at once, 'Main' 0.1 s later.</summary>
public sealed class StartupScriptTests
{
    private static string Logger(string module) => $"LogLua('start {module}')";

    /// <summary>
    /// Takes the text between "]start ", which is 7 characters long, and the next comma, so
    /// "[x]start Main, 8" gives "Main". A matching text without a comma would throw.
    /// </summary>
    private static string[] Starts() =>
        Debug.Entries.Select(e => e.Text).Where(t => t.Contains("]start ", StringComparison.Ordinal))
            .Select(t => t[(t.IndexOf("]start ", StringComparison.Ordinal) + 7)..])
            .Select(t => t[..t.IndexOf(',', StringComparison.Ordinal)])
            .ToArray();

    [Fact]
    public void Above_level_7_the_modules_come_from_the_script_bundles_and_Main_follows_after_a_tenth_of_a_second()
    {
        using var host = new LuaHostFixture(featureLevel: 8);
        host.WriteAgent(Logger("Agent"));
        host.WriteScripts("luatotal.vessarn", ("Test", Logger("Test")), ("Update", Logger("Update")), ("Main", Logger("Main")));

        host.Start();
        Assert.Equal(["Agent", "Test", "Update"], Starts());

        // 0.08 s is still inside the wait of 0.1 s. The further 0.06 s makes 0.14 s and lets Main
        // run.
        LuaHostFixture.Run(0.08f);
        Assert.Equal(3, Starts().Length);
        LuaHostFixture.Run(0.06f);
        Assert.Equal(["Agent", "Test", "Update", "Main"], Starts());
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void At_level_7_the_modules_come_from_the_legacy_pack_and_Agent_from_the_built_in_text()
    {
        using var host = new LuaHostFixture(featureLevel: 7);
        File.WriteAllText(host.Env.Builtin + "/Agent.txt", Logger("Agent"));
        // The pack holds the module names in lower case.
        host.WritePack("luatotal.vessarn", ("test", Logger("Test")), ("update", Logger("Update")), ("main", Logger("Main")));

        host.Start();
        LuaHostFixture.Run(0.2f);

        Assert.Equal(["Agent", "Test", "Update", "Main"], Starts());
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void A_failing_start_module_is_reported_and_the_next_ones_still_run()
    {
        using var host = new LuaHostFixture();
        host.WriteAgent(Logger("Agent"));
        host.WriteScripts("luatotal.vessarn", ("Test", "error('test failed')"), ("Update", Logger("Update")), ("Main", Logger("Main")));

        host.Start();
        LuaHostFixture.Run(0.2f);

        Assert.Equal(["Agent", "Update", "Main"], Starts());
        Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("test failed"));
    }

    [Fact]
    public void A_restart_within_the_tenth_of_a_second_runs_Main_once_in_the_new_state()
    {
        using var host = new LuaHostFixture();
        host.WriteAgent("");
        host.WriteScripts("luatotal.vessarn", ("Test", ""), ("Update", ""), ("Main", Logger("Main")));

        host.Start();
        // Main is still waiting when the host is unloaded. The 0.3 s after the restart would be
        // enough for both the old and the new wait to end, so a single entry shows that the old
        // one was cancelled.
        LuaHostFixture.Run(0.04f);
        host.Host.unloadAssetBundle();
        host.Start();
        LuaHostFixture.Run(0.3f);

        Assert.Equal(["Main"], Starts());
    }

    [Fact]
    public void A_legacy_base_pack_that_cannot_be_read_stops_the_start_before_any_module()
    {
        using var host = new LuaHostFixture(featureLevel: 7);
        File.WriteAllText(host.Env.Builtin + "/Agent.txt", Logger("Agent"));
        // The bundle is written as usual, but the asset in it is not a pack, so the failure comes
        // from reading the pack. Even Agent, which has its own built-in text, must not start.
        host.Env.WritePackagedBundle("luatotal.vessarn", ("Assets/" + LuaLoader.PackAsset, Encoding.UTF8.GetBytes("not a pack at all")));

        host.Start();
        LuaHostFixture.Run(0.2f);

        Assert.Empty(Starts());
        Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("legacy pack"));
    }
}
