namespace Platform.Lua;

/// <summary>
/// A managed function and the name it is set under in a table (<see cref="Quill.tolua_functions"/>). Its UTF-8
/// name and its trampoline id are made on first use and kept, so a binding that registers the same members into
/// every new state pays for them once.
/// </summary>
public sealed class LuaMember
{
    private int _id;

    /// <param name="onException">Reports the exceptions <paramref name="function"/> lets out (see <see cref="LuaTrampoline.Register"/>).</param>
    public LuaMember(string name, LuaCSFunction function, Action<Exception>? onException = null)
    {
        Name = name;
        Function = function;
        OnException = onException;
        Utf8Name = LuaText.ToUtf8(name);
    }

    public string Name { get; }

    public LuaCSFunction Function { get; }

    public Action<Exception>? OnException { get; }

    /// <summary>The name as Lua receives it: UTF-8, up to its first NUL.</summary>
    internal byte[] Utf8Name { get; }

    /// <summary>The function's trampoline id (<see cref="LuaTrampoline.Register"/>).</summary>
    internal int Id
    {
        get
        {
            int id = Volatile.Read(ref _id);
            if (id == 0)
            {
                id = LuaTrampoline.Register(Function, OnException);
                Volatile.Write(ref _id, id);
            }
            return id;
        }
    }
}
