using Engine;

namespace Platform.Lua;

/// <summary>
/// How the sample scripts become the client's script bundles, for the content tool and the tests:
/// <list type="bullet">
/// <item>a folder of "&lt;path&gt;.lua" files gives one module per file, named by its path without ".lua" with "."
/// between folders ("ui/login.lua" is "ui.login");</item>
/// <item>a script bundle holds one text asset per module, named exactly as the module (feature levels above 7), and
/// the asset "luaPack.bytes": the legacy pack of every module under its lower-case name (level 7 and below);</item>
/// <item>the agent bundle holds 'Agent' as the text asset "Assets/agent/Agent.txt".</item>
/// </list>
/// </summary>
public static class ScriptContent
{
    public const string PackAssetName = "luaPack.bytes";
    public const string AgentAssetName = "Assets/agent/Agent.txt";
    public const string Extension = ".lua";

    /// <summary>The modules of a folder, in ordinal order of their names; none when the folder is missing.</summary>
    public static List<(string Module, byte[] Source)> ReadModules(string folder)
    {
        var modules = new List<(string, byte[])>();
        if (!Directory.Exists(folder))
            return modules;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + Extension, SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            string module = relative[..^Extension.Length].Replace('/', '.');
            modules.Add((module, File.ReadAllBytes(file)));
        }
        modules.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return modules;
    }

    /// <summary>
    /// The bytes of a script bundle named <paramref name="bundleName"/> holding the modules and their legacy pack
    /// (enciphered with <see cref="LegacyPackCipher.Key"/> when <paramref name="encipher"/>). False with a message
    /// for a module name the bundle or the pack cannot hold.
    /// </summary>
    public static bool TryBuildScriptBundle(string bundleName, IReadOnlyList<(string Module, byte[] Source)> modules, bool encipher,
        out byte[] bundle, out string error)
    {
        bundle = [];
        var writer = new AssetBundleWriter(bundleName);
        foreach (var (module, source) in modules)
        {
            if (!writer.TryAdd(module, AssetTypeRegistry.TextAssetType, source, out error))
                return false;
        }
        var packed = modules.Select(m => (m.Module.ToLowerInvariant(), m.Source));
        if (!LegacyPack.TryWrite(packed, encipher, out byte[] pack, out error))
            return false;
        if (!writer.TryAdd(PackAssetName, AssetTypeRegistry.TextAssetType, pack, out error))
            return false;
        bundle = writer.ToArray();
        error = "";
        return true;
    }

    /// <summary>The bytes of the agent bundle named <paramref name="bundleName"/> holding 'Agent'.</summary>
    public static byte[] BuildAgentBundle(string bundleName, byte[] agentSource)
    {
        var writer = new AssetBundleWriter(bundleName);
        writer.Add(AgentAssetName, AssetTypeRegistry.TextAssetType, agentSource);
        return writer.ToArray();
    }
}
