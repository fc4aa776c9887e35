using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>
/// A started host with every binding registered, for the extension members: objects handed to Lua as globals,
/// snippets run, results read back, and frames stepped so tweens advance.
/// </summary>
internal sealed class ExtensionHost : IDisposable
{
    private readonly BindingHost _b = new();

    public ExtensionHost()
    {
        Tweens.DefaultEase = Ease.Linear;
        _b.Run("function nop() end\n" +
            "function V2(x, y) return setmetatable({x = x, y = y}, {__vtype = 'Vector2'}) end\n" +
            "function V3(x, y, z) return setmetatable({x = x, y = y, z = z}, {__vtype = 'Vector3'}) end\n" +
            "function C(r, g, b, a) return {x = r, y = g, z = b, w = a} end");
        Debug.Clear();
    }

    public IntPtr L => _b.L;

    public T Global<T>(string name, T o) where T : class
    {
        _b.Global(name, o);
        return o;
    }

    public void Run(string code) => _b.Run(code);

    public double Number(string global) => _b.Number(global);

    public string? Text(string global) => _b.Text(global);

    public string TypeOf(string global) => _b.TypeOf(global);

    /// <summary>The cached object a global holds (null for anything else).</summary>
    public object? Object(string global) => _b.With(global, (l, p) => LuaObject.checkObj(l, p));

    /// <summary>Whether the Lua expression is true.</summary>
    public bool Is(string expression)
    {
        _b.Run("__is = (" + expression + ") and 1 or 0");
        return _b.Number("__is") == 1;
    }

    /// <summary>How many values the call gives back.</summary>
    public int Count(string call)
    {
        _b.Run("__n = select('#', " + call + ")");
        return (int)_b.Number("__n");
    }

    public static string[] Errors() => BindingHost.Errors();

    /// <summary>Runs frames of 0.02 s for <paramref name="seconds"/>.</summary>
    public static void Step(float seconds) => LuaHostFixture.Run(seconds);

    /// <summary>A UI object (rectangle transform) with the component.</summary>
    public static T Ui<T>(string name) where T : Component => new GameObject(name, typeof(RectTransform)).AddComponent<T>();

    public void Dispose()
    {
        Tweens.DefaultEase = Ease.OutQuad;
        _b.Dispose();
    }
}
