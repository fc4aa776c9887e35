/*
 * Checks what the scripts under lua/ turn into: two script bundles, the agent bundle and the
 * built-in agent file. Each test adds its scripts to a small valid content folder and builds it.
 * The failing cases look for their reason in the build errors.
 */
using Content;
using Engine;
using Platform.Lua;

namespace Content.Tests;

public sealed class ScriptPackingTests : IDisposable
{
    /// <summary>
    /// Holds just one text bundle and an empty scene, with no scripts, so each test decides which
    /// lua files exist.
    /// </summary>
    private readonly ContentFolder _content = new ContentFolder()
        .File("bundles/resources/assets/ui/common.vessarn/strings.txt", "ok")
        .File("scenes/Start.json", """{"objects":[]}""");

    public void Dispose() => _content.Dispose();

    [Fact]
    public void ScriptsBecomeBothScriptBundlesTheAgentBundleAndTheBuiltinAgent()
    {
        _content.File("lua/Agent.lua", "print('agent')")
            .File("lua/Main.lua", "print('main')")
            .File("lua/ui/login.lua", "return 1");
        var result = _content.Build();
        Assert.True(result.Success, string.Join("\n", result.Errors));

        foreach (string name in new[] { "luatotal.vessarn", "luamini.vessarn" })
        {
            var bundle = AssetBundle.LoadFromFile(_content.Out(name))!;
            try
            {
                // Scripts are present twice in a bundle. As single assets they keep their letter
                // case, and folders become dots: ui/login.lua is ui.login. In the pack the names
                // are lower case, so Main.lua is listed as main.
                Assert.Equal("print('main')", bundle.LoadAsset<TextAsset>("Main")!.text);
                Assert.Equal("return 1", bundle.LoadAsset<TextAsset>("ui.login")!.text);
                byte[] pack = bundle.LoadAsset<TextAsset>("luaPack.bytes")!.bytes;
                var modules = new List<LegacyPackRecord>();
                Assert.True(LegacyPack.TryRead(pack, modules, out string error), error);
                Assert.Equal(["agent", "main", "ui.login"], modules.Select(m => m.Name).Order(StringComparer.Ordinal));
            }
            finally
            {
                bundle.Unload(true);
            }
        }

        // Agent.lua also gets a bundle of its own and a plain text copy among the built-in files,
        // both with unchanged text.
        var agent = AssetBundle.LoadFromFile(_content.Out("agent/agent.txt"))!;
        Assert.Equal("print('agent')", agent.LoadAsset<TextAsset>("Assets/agent/Agent.txt")!.text);
        agent.Unload(true);
        Assert.Equal("print('agent')", File.ReadAllText(Path.Combine(_content.OutDir, "builtin", "Agent.txt")));
    }

    [Fact]
    public void ScriptOutputsTakenByOtherContentAreRefused()
    {
        // The bundle folder's name gives it the output path luatotal.vessarn, which the lua/
        // scripts also produce. The build must refuse this rather than let one overwrite the
        // other.
        _content.File("lua/Agent.lua", "print('agent')").File("bundles/luatotal.vessarn/Main.lua", "x");
        var result = _content.Build();
        Assert.False(result.Success);
        Assert.Contains(result.Errors, e => e.Contains("luatotal.vessarn: written from both lua/ and a bundle folder"));
    }

    [Fact]
    public void ScriptsWithoutAnAgentAreRefused()
    {
        // One script is enough to start script packing, and packing requires an Agent.lua.
        _content.File("lua/Main.lua", "print('main')");
        var result = _content.Build();
        Assert.False(result.Success);
        Assert.Contains(result.Errors, e => e.Contains("there is no Agent.lua"));
    }
}
