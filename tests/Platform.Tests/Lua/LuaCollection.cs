namespace Platform.Tests.Lua;

/// <summary>The library's log hooks and global-function table are process-wide, so the Lua tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LuaCollection
{
    public const string Name = "Lua";
}
