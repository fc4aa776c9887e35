/*
 * Constants passed as a stack index to reach tables kept off the stack.
 */
namespace Client;

/// <summary>The Lua 5.1 pseudo-indices.</summary>
public static class LuaIndexes
{
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
}
