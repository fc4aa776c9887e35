/*
 * Each test puts a C# array into a Lua global, calls the Array functions on it from a script and
 * then looks at the same array from C#, so a write is judged by the element it changed. Failures
 * don't reach C# as exceptions: they appear in BindingHost.Errors(), and the tests check that list
 * along with the number of values the call returned.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Lua.Events;

/// <summary>The "Array" table from Lua: 1-based reads and writes by element type, copies, lengths and failures.</summary>
public sealed class ArrayBindingTests : IDisposable
{
    private readonly BindingHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reads_are_one_based_and_an_index_of_zero_is_logged_and_returns_nothing()
    {
        _host.Global("a", new[] { 10, 20, 30 });
        // select('#', ...) counts the returned values, which tells a call that returns nothing (0)
        // from one that returns nil (1).
        _host.Run("first = Array.GetValue(a, 1); last = Array.GetValue(a, 3); n = Array.GetLength(a); none = select('#', Array.GetValue(a, 0))");
        Assert.Equal(10, _host.Number("first"));
        Assert.Equal(30, _host.Number("last"));
        Assert.Equal(3, _host.Number("n"));
        Assert.Equal(0, _host.Number("none"));
        Assert.Single(BindingHost.Errors(), e => e.Contains("outside the bounds", StringComparison.Ordinal));
    }

    /// <summary>
    /// Array, Lua literal for the value, and the element expected afterwards. Conversion follows
    /// the element type in both directions: the text '7' becomes the number 7 in an int array, and
    /// the number 12 becomes the text "12" in a string array.
    /// </summary>
    public static TheoryData<Array, string, object?> Writes => new()
    {
        { new float[] { 1f }, "2.5", 2.5f },
        { new double[] { 1 }, "2.5", 2.5 },
        { new int[] { 1 }, "2.9", 2 },          // read as a 32-bit integer, truncated
        { new int[] { 1 }, "'7'", 7 },
        { new string[] { "x" }, "'hi'", "hi" },
        { new string[] { "x" }, "12", "12" },
        { new bool[] { false }, "true", true },
        { new object[] { "x" }, "nil", null },    // a plain object array takes nil
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_reads_the_value_for_the_element_type(Array array, string value, object? expected)
    {
        _host.Global("a", array);
        _host.Run("Array.SetValue(a, 1, " + value + ")");
        // Lua wrote to index 1, which is index 0 here.
        Assert.Equal(expected, array.GetValue(0));
        Assert.Empty(BindingHost.Errors());
    }

    [Theory]
    [InlineData("nil")]     // a null-reference error
    [InlineData("{}")]      // not text either
    public void Nil_or_a_table_into_an_array_of_strings_is_logged_and_leaves_the_element(string value)
    {
        var array = new[] { "keep" };
        _host.Global("a", array);
        _host.Run("Array.SetValue(a, 1, " + value + ")");
        Assert.Equal("keep", array[0]);
        Assert.Single(BindingHost.Errors());
    }

    [Fact]
    public void Engine_objects_are_written_by_class_and_a_wrong_class_is_refused()
    {
        var first = new GameObject("first");
        var array = new GameObject?[] { null, null };
        _host.Global("a", array);
        _host.Global("go", first);
        _host.Global("t", first.transform);
        // The second write offers a Transform to a GameObject array. It is refused with one logged
        // error and slot 2 stays null, while the write before it stands.
        _host.Run("Array.SetValue(a, 1, go); Array.SetValue(a, 2, t)");
        Assert.Same(first, array[0]);
        Assert.Null(array[1]);
        Assert.Single(BindingHost.Errors());
    }

    [Fact]
    public void ToTable_copies_the_elements_to_one_based_keys()
    {
        var go = new GameObject("hero");
        _host.Global("empty", Array.Empty<int>());
        _host.Global("objs", new Engine.Object[] { go, go.transform });
        // Comparing t[1] with itself is true, so the expression yields the name. The empty array
        // must give a table of length 0, not nil.
        _host.Run("e = #Array.ToTable(empty); t = Array.ToTable(objs); n = #t; same = rawequal(t[1], t[1]) and t[1]:Getname()");
        Assert.Equal(0, _host.Number("e"));
        Assert.Equal(2, _host.Number("n"));
        Assert.Equal("hero", _host.Text("same"));
        Assert.Equal("userdata", _host.With("t[2]", (l, p) => Platform.Lua.LuaNative.lua_typename(l, Platform.Lua.LuaNative.lua_type(l, p))));
    }

    /// <summary>
    /// One argument too many, a missing index and a missing value. A wrong count is silent, unlike
    /// a bad index or value, which is logged.
    /// </summary>
    [Theory]
    [InlineData("Array.GetLength(a, 1)")]
    [InlineData("Array.GetValue(a)")]
    [InlineData("Array.SetValue(a, 1)")]
    public void A_wrong_count_does_nothing_and_logs_nothing(string call)
    {
        var array = new[] { 5 };
        _host.Global("a", array);
        _host.Run("n = select('#', " + call + ")");
        Assert.Equal(0, _host.Number("n"));
        Assert.Equal(5, array[0]);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_receiver_that_is_no_array_is_logged()
    {
        _host.Global("go", new GameObject("x"));
        // Two bad receivers, a GameObject and nil, log one error each. The "expect self" text is
        // looked for in just one of them, so the total is checked separately.
        _host.Run("n = select('#', Array.GetLength(go)); m = select('#', Array.GetLength(nil))");
        Assert.Equal(0, _host.Number("n"));
        Assert.Contains(BindingHost.Errors(), e => e.Contains("expect self, but get null", StringComparison.Ordinal));
        Assert.Equal(2, BindingHost.Errors().Length);
    }
}
