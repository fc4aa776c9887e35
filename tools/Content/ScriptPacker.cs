using Platform.Lua;

namespace Content;

/// <summary>
/// Packs content/lua: the script bundles of the full and the mini client at the packaged root ("luatotal.vessarn",
/// "luamini.vessarn": one text asset per module and the legacy pack), the agent bundle "agent/agent.txt", and the
/// built-in resource "Agent" that older shells read.
/// </summary>
public static class ScriptPacker
{
    public const string ScriptsFolder = "lua";
    public const string FullBundle = "luatotal.vessarn";
    public const string MiniBundle = "luamini.vessarn";
    public const string AgentBundle = "agent/agent.txt";
    public const string AgentModule = "Agent";
    public const string BuiltinAgent = "Agent.txt";

    /// <summary>Adds the script outputs; a folder without scripts adds nothing.</summary>
    public static void Pack(string contentDir, IDictionary<string, byte[]> outputs, IDictionary<string, byte[]> builtin,
        BuildResult result)
    {
        var modules = ScriptContent.ReadModules(Path.Combine(contentDir, ScriptsFolder));
        if (modules.Count == 0)
            return;
        foreach (string taken in new[] { FullBundle, MiniBundle, AgentBundle }.Where(outputs.ContainsKey))
            result.Errors.Add($"{taken}: written from both {ScriptsFolder}/ and a bundle folder");
        if (builtin.ContainsKey(BuiltinAgent))
            result.Errors.Add($"builtin/{BuiltinAgent}: written from both {ScriptsFolder}/ and builtin/");
        if (!result.Success)
            return;
        foreach (string bundle in new[] { FullBundle, MiniBundle })
        {
            if (ScriptContent.TryBuildScriptBundle(bundle, modules, encipher: true, out byte[] bytes, out string error))
                outputs[bundle] = bytes;
            else
                result.Errors.Add($"{ScriptsFolder}: {error}");
        }
        var agent = modules.FirstOrDefault(m => m.Module == AgentModule);
        if (agent.Source == null)
        {
            result.Errors.Add($"{ScriptsFolder}: there is no {AgentModule}.lua");
            return;
        }
        outputs[AgentBundle] = ScriptContent.BuildAgentBundle(AgentBundle, agent.Source);
        builtin[BuiltinAgent] = agent.Source;
    }
}
