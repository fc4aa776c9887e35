namespace Client;

public partial class LuaStack
{
    /// <summary>The shape of the Lua library's message hooks.</summary>
    public delegate void LogFunction(string text);
}
