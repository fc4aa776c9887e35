/*
 * Checks vectors and related kinds as they pass between managed code and scripts. On the Lua side
 * they are tables with named components, and their kind comes from the metatable, which
 * luaS_checkluatype looks at. The tests push or build such tables, ask for their kind, and read
 * them with the strict lua_to entries or the tolerant luaS_to ones. The later tests open the
 * extension libraries, which add constructors, arithmetic and the redirected print.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

[Collection(LuaCollection.Name)]
public class VectorTests
{
    /// <summary>
    /// Each pushed vector is checked against all of these, so a match with a second kind would fail
    /// the test.
    /// </summary>
    private static readonly string[] s_kinds = ["Vector2", "Vector3", "Vector4", "Quaternion", "Rect"];

    [Theory]
    [InlineData(2, "Vector2")]
    [InlineData(3, "Vector3")]
    [InlineData(4, "Vector4")]
    public void PushedVector_CarriesItsKind_AndReadsBack(int size, string kind)
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        // Each of these values is exact in a float, so the test can compare without a tolerance.
        float[] v = [1.5f, -2f, 3.25f, 1e6f];
        switch (size)
        {
            case 2: Quill.lua_pushvector2(L, v[0], v[1]); break;
            case 3: Quill.lua_pushvector3(L, v[0], v[1], v[2]); break;
            default: Quill.lua_pushvector4(L, v[0], v[1], v[2], v[3]); break;
        }
        foreach (string k in s_kinds)
            Assert.Equal(k == kind ? 1 : 0, Quill.luaS_checkluatype(L, -1, k));
        // A null or empty name asks whether the value has a kind at all, whichever it is.
        Assert.Equal(1, Quill.luaS_checkluatype(L, -1, null));
        Assert.Equal(1, Quill.luaS_checkluatype(L, -1, ""));

        float[] read = new float[4];
        bool ok = size switch
        {
            2 => Quill.lua_tovector2(L, -1, out read[0], out read[1]),
            3 => Quill.lua_tovector3(L, -1, out read[0], out read[1], out read[2]),
            _ => Quill.lua_tovector4(L, -1, out read[0], out read[1], out read[2], out read[3]),
        };
        Assert.True(ok);
        Assert.Equal(v[..size], read[..size]);

        // Takes the vector off the stack and gives it to a script, which reads the components by
        // name: 1.5 + -2 is -0.5.
        lua.SetGlobalFromTop("v");
        lua.Run("s = v.x + v.y");
        Assert.Equal(-0.5, lua.Number("s"));
    }

    /// <summary>
    /// A strict read fails as a whole: with y = 'a' it returns false and zeros, although x is
    /// valid. The tolerant read takes each component alone and puts 0 for a bad one, giving 1, 0,
    /// 3. It accepts {1, 2, 3} as a table too, but reads zeros, because the components are looked
    /// up by name and not by position.
    /// </summary>
    [Theory]
    [InlineData("{x = 1, y = 2}", true, false, true, 1f, 2f, 0f)]
    [InlineData("{x = 1, y = 2, z = 3}", true, true, true, 1f, 2f, 3f)]
    [InlineData("{x = 1, y = 'a', z = 3}", false, false, true, 1f, 0f, 3f)]
    [InlineData("{1, 2, 3}", false, false, true, 0f, 0f, 0f)]
    [InlineData("5", false, false, false, 0f, 0f, 0f)]
    [InlineData("nil", false, false, false, 0f, 0f, 0f)]
    public void StrictReadsNeedEveryComponent_TolerantReadsNeedATable(string expr, bool strict2, bool strict3, bool tolerant,
        float x, float y, float z)
    {
        using var lua = new LuaTestState();
        lua.Run("v = " + expr);
        lua.PushGlobal("v");
        IntPtr L = lua.L;

        Assert.Equal(strict2, Quill.lua_tovector2(L, -1, out float ax, out float ay));
        Assert.Equal(strict2 ? (x, y) : (0f, 0f), (ax, ay));
        Assert.Equal(strict3, Quill.lua_tovector3(L, -1, out float bx, out float by, out float bz));
        Assert.Equal(strict3 ? (x, y, z) : (0f, 0f, 0f), (bx, by, bz));
        Assert.Equal(tolerant, Quill.luaS_tovec3(L, -1, out float tx, out float ty, out float tz));
        Assert.Equal((x, y, z), (tx, ty, tz));
        // These tables have no metatable, so even one with x, y and z has no kind.
        Assert.Equal(0, Quill.luaS_checkluatype(L, -1, null));
        // None of the reads, failed or not, leaves anything on the stack.
        Assert.Equal(1, lua_gettop(L));
    }

    [Fact]
    public void ScriptSideKinds_AfterOpenExtLibs_HaveConstructorsAndArithmetic()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        Quill.luaS_openextlibs(L);
        // Pushed from managed code and later subtracted from in the script, which shows that such
        // a vector has the same arithmetic as one built there.
        Quill.lua_pushvector3(L, 10, 20, 30);
        lua.SetGlobalFromTop("pushed");
        // The first line works out as (1, 2, 3) + (2, 2, 2), which gives (3, 4, 5), and the
        // magnitude of (3, 4) is 5.
        lua.Run("""
            v = Vector3(1, 2, 3) + Vector3.New(1, 1, 1) * 2
            s = tostring(v)
            w = pushed - Vector3(10, 20, 30)
            zero = (w == Vector3(0, 0, 0))
            m = Vector2(3, 4):Magnitude()
            d = Vector3.Dot(Vector3(1, 0, 0), Vector3(0, 1, 0))
            r = Rect(1, 2, 3, 4)
            q = Quaternion(0, 0, 0, 1)
            """);
        Assert.Equal("(3, 4, 5)", lua.Text("s"));
        Assert.True(lua.Bool("zero"));
        Assert.Equal(5, lua.Number("m"));
        Assert.Equal(0, lua.Number("d"));

        lua.PushGlobal("r");
        Assert.Equal(1, Quill.luaS_checkluatype(L, -1, "Rect"));
        // The four-component read also serves a Rect, giving x, y, width and height in the order
        // of the constructor.
        Assert.True(Quill.lua_tovector4(L, -1, out float x, out float y, out float w, out float h));
        Assert.Equal((1f, 2f, 3f, 4f), (x, y, w, h));
        lua.PushGlobal("q");
        Assert.Equal(1, Quill.luaS_checkluatype(L, -1, "Quaternion"));
        Assert.True(Quill.luaS_tovec4(L, -1, out _, out _, out _, out float qw));
        Assert.Equal(1f, qw);
    }

    [Fact]
    public void ScriptDefinedKind_IsRecognised()
    {
        using var lua = new LuaTestState();
        // The __vtype field of the metatable alone makes the kind; the extension libraries are not
        // opened here.
        lua.Run("local V = {__vtype = 'Vector3'}; v = setmetatable({x = 1, y = 2, z = 3}, V)");
        lua.PushGlobal("v");
        Assert.Equal(1, Quill.luaS_checkluatype(lua.L, -1, "Vector3"));
        Assert.Equal(0, Quill.luaS_checkluatype(lua.L, -1, "Vector2"));
    }

    [Fact]
    public void OpenExtLibs_SendsPrintToTheInfoLog_AndKeepsTakenNames()
    {
        using var lua = new LuaTestState();
        // Must run before the libraries are opened: a global that already exists is kept, while
        // the free name Vector2 is filled with a table.
        lua.Run("Vector3 = 'mine'");
        Quill.luaS_openextlibs(lua.L);
        lua.Run("print('a', 1, nil, true); t2 = type(Vector2)");
        // One print call gives one log entry, with its arguments turned into text and joined by
        // tabs.
        Assert.Equal("a\t1\tnil\ttrue", Assert.Single(lua.Infos));
        Assert.Equal("mine", lua.Text("Vector3"));
        Assert.Equal("table", lua.Text("t2"));
    }
}
