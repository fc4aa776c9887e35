namespace Client;

/// <summary>
/// The error a conversion primitive raises for a value it cannot read ("arg 2 expect number, got table", ...). The
/// binding member that called the primitive catches it and logs its message; it never reaches Lua.
/// </summary>
public sealed class LuaException : Exception
{
    public LuaException(string message) : base(message)
    {
    }
}
