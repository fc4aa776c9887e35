using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua.Bindings;

/// <summary>A started host with every binding registered, and helpers to hand objects to Lua and run snippets.</summary>
internal sealed class BindingHost : IDisposable
{
    public BindingHost()
    {
        Host = new LuaHostFixture();
        Host.StartEmpty();
        Debug.Clear();
    }

    public LuaHostFixture Host { get; }
    public IntPtr L => Host.L;

    /// <summary>Makes <paramref name="o"/> the global <paramref name="name"/> (a cached userdata).</summary>
    public void Global(string name, object o)
    {
        lua_pushstring(L, name);
        ObjectCache.instance!.push(L, o);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    /// <summary>Runs a snippet, which must not raise.</summary>
    public void Run(string code) => Host.Run(code);

    public double Number(string global) => Host.Number(global);

    public string? Text(string global) => Host.Text(global);

    /// <summary>The Lua type name of a global.</summary>
    public string TypeOf(string global)
    {
        lua_pushstring(L, global);
        lua_rawget(L, LUA_GLOBALSINDEX);
        string name = lua_typename(L, lua_type(L, -1));
        lua_pop(L, 1);
        return name;
    }

    public static string[] Errors() => LuaHostFixture.Errors();

    /// <summary>Pushes the value of a Lua expression and runs <paramref name="read"/> on its stack index.</summary>
    public T With<T>(string expression, Func<IntPtr, int, T> read)
    {
        Run("__value = " + expression);
        lua_settop(L, 0);
        lua_pushstring(L, "__value");
        lua_rawget(L, LUA_GLOBALSINDEX);
        try
        {
            return read(L, 1);
        }
        finally
        {
            lua_settop(L, 0);
        }
    }

    public void Dispose() => Host.Dispose();
}
