/*
 * Pins how values cross between Lua and C#: the typed reads of LuaObject, its boxed read and
 * write, the boxed read of LuaBindObject, and the name and code tables of TypeHelper and
 * LuaTypeConversion. Most tests go through _b.With, which evaluates a Lua expression and hands the
 * state and the value's stack position to a lambda; that position is the 1 in the expected error
 * texts. A refused read usually surfaces as a LuaException whose exact wording is compared, while
 * softer failures return false or a fallback, sometimes with a log entry. Tests that push values
 * by hand empty the stack first.
 */
using Engine;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua.Bindings;

/// <summary>The conversion primitives on values made by Lua in a real state.</summary>
public sealed class ConversionTests : IDisposable
{
    private readonly BindingHost _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Assert.Throws accepts exactly LuaException, so a read that fails with another exception,
    /// even a derived one, fails the test.
    /// </summary>
    private static string Error(Action read)
    {
        var e = Assert.Throws<LuaException>(read);
        return e.Message;
    }

    /// <summary>
    /// A numeric string is accepted through Lua's own coercion. 4294967295 is 2^32 - 1, whose low
    /// 32 bits are all ones, so it wraps to -1 as an int instead of being clamped or refused.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("-2.9", -2)]
    [InlineData("'5'", 5)]
    [InlineData("4294967295", -1)]
    public void Integers_are_truncated_toward_zero(string lua, int expected) =>
        Assert.Equal(expected, _b.With(lua, (l, p) => { LuaObject.checkType(l, p, out int v); return v; }));

    [Fact]
    public void The_narrow_and_wide_integer_reads_truncate_to_their_width()
    {
        Assert.Equal(uint.MaxValue, _b.With("-1", (l, p) => { LuaObject.checkType(l, p, out uint v); return v; }));
        // The byte read keeps the low eight bits: 300 - 256 = 44. In the same way -1 becomes
        // uint.MaxValue above, and the long read below holds a value far outside the int range and
        // drops its fraction toward zero.
        Assert.Equal((byte)44, _b.With("300", (l, p) => { LuaObject.checkType(l, p, out byte v); return v; }));
        Assert.Equal('A', _b.With("65", (l, p) => { LuaObject.checkType(l, p, out char v); return v; }));
        Assert.Equal(-3_000_000_000L, _b.With("-3000000000.7", (l, p) => { LuaObject.checkType(l, p, out long v); return v; }));
        Assert.Equal(1.5f, _b.With("1.5", (l, p) => { LuaObject.checkType(l, p, out float v); return v; }));
    }

    /// <summary>
    /// 'x' fails here while '5' is read as a number in the test above: what counts is whether Lua
    /// can convert the string, not its type. The int, double and enum reads share one text.
    /// </summary>
    [Theory]
    [InlineData("{}", "arg 1 expect number, got table")]
    [InlineData("nil", "arg 1 expect number, got nil")]
    [InlineData("true", "arg 1 expect number, got boolean")]
    [InlineData("'x'", "arg 1 expect number, got string")]
    public void A_value_that_is_no_number_fails_every_number_read_with_the_fixed_text(string lua, string message)
    {
        Assert.Equal(message, _b.With(lua, (l, p) => Error(() => LuaObject.checkType(l, p, out int _))));
        Assert.Equal(message, _b.With(lua, (l, p) => Error(() => LuaObject.checkType(l, p, out double _))));
        Assert.Equal(message, _b.With(lua, (l, p) => Error(() => LuaObject.checkEnum(l, p, out Space _))));
    }

    [Fact]
    public void Boolean_and_string_reads_never_raise_and_the_string_read_leaves_a_number_a_number()
    {
        // The first item is the read's own success flag. Lua treats 1 as true in a condition, but
        // this read accepts only real booleans and gives false for the rest.
        Assert.Equal((false, false), _b.With("1", (l, p) => (LuaObject.checkType(l, p, out bool v), v)));
        Assert.Equal((true, true), _b.With("true", (l, p) => (LuaObject.checkType(l, p, out bool v), v)));
        Assert.Equal((false, ""), _b.With("{}", (l, p) => (LuaObject.checkType(l, p, out string v), v)));
        // Lua's string conversion rewrites a number in its stack slot, which would confuse a table
        // traversal if the slot held a key. Reading the type after the conversion proves that the
        // slot was left alone.
        var (text, still) = _b.With("5", (l, p) => { LuaObject.checkType(l, p, out string v); return (v, lua_type(l, p)); });
        Assert.Equal("5", text);
        Assert.Equal(LUA_TNUMBER, still);
    }

    /// <summary>
    /// An empty message stands for a successful read. The extra z in the second case is ignored,
    /// while a missing y is an error and is not taken as 0.
    /// </summary>
    [Theory]
    [InlineData("Vector2(1, 2)", "")]
    [InlineData("{x = 1, y = 2, z = 3}", "")]
    [InlineData("{x = 1}", "Invalid vector2 argument at 1")]
    [InlineData("7", "Invalid vector2 argument at 1")]
    public void Vectors_are_read_from_tables_with_number_fields(string lua, string message)
    {
        string got = _b.With(lua, (l, p) =>
        {
            try { LuaObject.checkType(l, p, out Vector2 v); return v == new Vector2(1, 2) ? "" : "wrong " + v; }
            catch (LuaException e) { return e.Message; }
        });
        Assert.Equal(message, got);
    }

    [Fact]
    public void Vector_rotation_and_colour_reads_have_their_own_texts_and_the_colour_alpha_is_always_one()
    {
        Assert.Equal("Invalid vector3 argument at 1", _b.With("{}", (l, p) => Error(() => LuaObject.checkType(l, p, out Vector3 _))));
        Assert.Equal("Invalid vector4 argument at 1", _b.With("{}", (l, p) => Error(() => LuaObject.checkType(l, p, out Vector4 _))));
        Assert.Equal("Invalid quaternion argument at 1", _b.With("{}", (l, p) => Error(() => LuaObject.checkType(l, p, out Quaternion _))));
        Assert.Equal("Invalid color argument at 1", _b.With("{}", (l, p) => Error(() => LuaObject.checkType(l, p, out Color _))));
        // x, y and z become red, green and blue; the fourth component, 0.1, is dropped and alpha
        // is 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), _b.With("Vector4(0.5, 0.25, 1, 0.1)", (l, p) => { LuaObject.checkType(l, p, out Color c); return c; }));
        Assert.Equal(new Quaternion(1, 2, 3, 4), _b.With("Quaternion(1, 2, 3, 4)", (l, p) => { LuaObject.checkType(l, p, out Quaternion q); return q; }));
    }

    [Fact]
    public void Arrays_from_tables_round_halves_to_even_and_a_nil_element_fails()
    {
        // Array elements are rounded, unlike the single int read, which turns 2.9 into 2.
        // Truncation would give 1 for 1.6 and rounding halves up would give 3 for 2.5, so the pair
        // [2, 2] fits only rounding to even.
        Assert.Equal([2, 2], _b.With("{1.6, 2.5}", (l, p) => { LuaObject.checkArray(l, p, out int[]? a); return a!; }));
        Assert.Equal(["a", "b"], _b.With("{'a', 'b'}", (l, p) => { LuaObject.checkArray(l, p, out string[]? a); return a!; }));
        // A hole in the table surfaces as a NullReferenceException and not as a LuaException, so
        // code that catches only the latter will not see it. A value that is no table merely
        // returns false.
        Assert.Throws<NullReferenceException>(() => _b.With("{1, nil, 3}", (l, p) => { LuaObject.checkArray(l, p, out int[]? _); return 0; }));
        Assert.False(_b.With("5", (l, p) => LuaObject.checkArray(l, p, out int[]? _)));
    }

    [Fact]
    public void Reference_type_reads_take_nil_as_null_and_refuse_other_classes()
    {
        var go = new GameObject("x");
        _b.Global("go", go);
        // Nil counts as a successful read, so a caller cannot tell from the flag that an object
        // was passed.
        Assert.Equal((true, (GameObject?)null), _b.With("nil", (l, p) => (LuaObject.checkType(l, p, out GameObject? g), g)));
        Assert.Same(go, _b.With("go", (l, p) => { LuaObject.checkType(l, p, out GameObject? g); return g; }));
        // The text names the class that was asked for, not the one that was found.
        Assert.Equal("arg 1 is not type of Transform", _b.With("go", (l, p) => Error(() => LuaObject.checkType(l, p, out Transform? _))));
        Assert.Equal("arg 1 is not type of GameObject", _b.With("'text'", (l, p) => Error(() => LuaObject.checkType(l, p, out GameObject? _))));
    }

    [Fact]
    public void The_type_read_resolves_short_names_and_refuses_tables()
    {
        Assert.Equal(typeof(Transform), _b.With("'Transform'", (l, p) => { LuaObject.checkType(l, p, out Type t); return t; }));
        // An unknown name gives typeof(object) and raises nothing, so a misspelt class name goes
        // on as a valid type.
        Assert.Equal(typeof(object), _b.With("'NoSuchClass'", (l, p) => { LuaObject.checkType(l, p, out Type t); return t; }));
        Assert.Equal("expect string or type table", _b.With("{}", (l, p) => Error(() => LuaObject.checkType(l, p, out Type _))));
        Assert.Contains(Debug.Entries, e => e.Text == "暂不支持！");
        // Lua would turn 3 into a string, but this read looks at the value's actual type and
        // refuses it. An object that is not a Type gets the other text below, which names its
        // class.
        Assert.Equal("expect string or type table", _b.With("3", (l, p) => Error(() => LuaObject.checkType(l, p, out Type _))));
        _b.Global("go", new GameObject("y"));
        Assert.Equal("1 expect Type, got GameObject", _b.With("go", (l, p) => Error(() => LuaObject.checkType(l, p, out Type _))));
    }

    [Fact]
    public void CheckParams_reads_up_to_the_top_and_is_empty_above_it()
    {
        _b.Run("a, b = 'x', 'y'");
        lua_settop(_b.L, 0);
        lua_pushstring(_b.L, "x");
        lua_pushstring(_b.L, "y");
        LuaObject.checkParams(_b.L, 1, out string?[] both);
        // The top is 2, so a start at 3 lies above it and gives an empty array, not null and not
        // an error. This is the case of a call that passes no variable arguments.
        LuaObject.checkParams(_b.L, 3, out string?[] none);
        lua_settop(_b.L, 0);
        Assert.Equal(["x", "y"], both);
        Assert.Empty(none);
    }

    [Fact]
    public void The_boxed_write_pushes_by_exact_type()
    {
        IntPtr L = _b.L;
        string Pushed(object? o)
        {
            // Starting from an empty stack makes index -1 the value just pushed.
            lua_settop(L, 0);
            LuaObject.pushVar(L, o);
            // Only numbers are printed with their value, and in the invariant culture, so the
            // expected strings hold on any machine's locale.
            string s = lua_typename(L, lua_type(L, -1)) + ":" + (lua_type(L, -1) == LUA_TNUMBER ? lua_tonumber(L, -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            lua_settop(L, 0);
            return s;
        }
        // Both this and the next value exceed the int range, so a push through a 32-bit integer
        // would show: 5000000000 would come out as 705032704.
        Assert.Equal("number:5000000000", Pushed(5_000_000_000L));
        Assert.Equal("number:3000000000", Pushed(3_000_000_000u));
        // A boxed enum goes out as its plain C# number, here 11, and not as the script code 6 that
        // RuntimePlatformToLuaval gives for Android.
        Assert.Equal("number:11", Pushed(RuntimePlatform.Android));
        // A boxed vector arrives as userdata, whereas a callback's declared Vector3 argument
        // reaches Lua as a table.
        Assert.Equal("userdata:", Pushed(new Vector3(1, 2, 3)));
        Assert.Equal("userdata:", Pushed(new[] { 1, 2 }));
        Assert.Equal("nil:", Pushed(null));
        Assert.Equal("string:", Pushed("s"));
    }

    [Fact]
    public void The_boxed_reads_differ_in_number_width_and_in_tagged_tables_they_cannot_read()
    {
        Assert.IsType<float>(_b.With("1.5", (l, p) => LuaObject.checkVar(l, p)));
        Assert.IsType<double>(_b.With("1.5", (l, p) => LuaBindObject.checkVar(l, p)));
        // The __vtype tag selects the struct, but y, width and height are missing, so the result
        // is a boxed int 0 and not a Rect. Callers therefore cannot cast the result on the
        // strength of the tag alone.
        Assert.Equal(0, _b.With("setmetatable({x = 1}, {__vtype = 'Rect'})", (l, p) => LuaObject.checkVar(l, p)));
        Assert.Equal(new Rect(1, 2, 3, 4), _b.With("setmetatable({x = 1, y = 2, width = 3, height = 4}, {__vtype = 'Rect'})", (l, p) => LuaObject.checkVar(l, p)));
        Debug.Clear();
        // A table without a tag gives null and a logged error, and raises nothing.
        Assert.Null(_b.With("{1, 2}", (l, p) => LuaObject.checkVar(l, p)));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text == "LuaTable no support~~~~~~~~~~~~");
        // The second set reads tagged tables tolerantly: missing components are 0, never an error.
        Assert.Equal(new Vector3(1, 0, 0), _b.With("setmetatable({x = 1}, {__vtype = 'Vector3'})", (l, p) => LuaBindObject.checkVar(l, p)));
    }

    [Fact]
    public void Type_names_map_both_ways_over_the_whole_table()
    {
        Assert.NotEmpty(TypeHelper.strTypeDictionary);
        // Equal counts mean that no two names share a type; a shared type would collapse into one
        // entry in the reverse dictionary.
        Assert.Equal(TypeHelper.strTypeDictionary.Count, TypeHelper.typeStrDictionary.Count);
        foreach (var (name, type) in TypeHelper.strTypeDictionary)
        {
            Assert.Equal(type, TypeHelper.StringToType(name));
            Assert.Equal(name, TypeHelper.TypeToString(type));
            // The key has to be the type's short name, so two classes with the same short name in
            // different namespaces cannot both be listed.
            Assert.Equal(name, type.Name);
        }
        Assert.Equal(typeof(Transform), TypeHelper.StringToType("Transform"));
        // The lookup is case-sensitive, and a miss falls back to typeof(object). In the other
        // direction an unlisted type gives an empty string.
        Assert.Equal(typeof(object), TypeHelper.StringToType("transform"));
        Assert.Equal("", TypeHelper.TypeToString(typeof(ConversionTests)));
    }

    /// <summary>
    /// Code 6 is the real code for a quad, while 0 and 7 lie outside the table and fall back to the
    /// same shape. Only the log entry tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(0, PrimitiveType.Quad, true)]
    [InlineData(7, PrimitiveType.Quad, true)]
    [InlineData(4, PrimitiveType.Cube, false)]
    [InlineData(6, PrimitiveType.Quad, false)]
    public void Primitive_codes_map_to_shapes_and_others_log_and_give_quad(int code, PrimitiveType shape, bool logs)
    {
        // Entries left from earlier would make the check for a missing log entry meaningless.
        Debug.Clear();
        Assert.Equal(shape, LuaTypeConversion.LuavalToPrimitiveType(code));
        Assert.Equal(logs, Debug.Entries.Any(e => e.Text == code + " doesn't match PrimitiveType-value!!!"));
        Assert.Equal(LuaTypeConversion.UnknownPlatform, LuaTypeConversion.LuavalToRuntimePlatform(0));
        Assert.Equal(6, LuaTypeConversion.RuntimePlatformToLuaval(RuntimePlatform.Android));
        Assert.Equal(7, LuaTypeConversion.RuntimePlatformToLuaval(RuntimePlatform.LinuxPlayer));
    }
}
