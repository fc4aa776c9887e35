namespace Client.Tests.Lua.Bindings;

/// <summary>
/// The registration lists and the type-name table held against the complete name lists of
/// <see cref="BindingNames"/>: every name there, in order, with the counts the lists are known by.
/// </summary>
public sealed class NameListTests
{
    private static string Missing(IEnumerable<string> expected, IEnumerable<string> actual) =>
        string.Join(", ", expected.Except(actual));

    [Fact]
    public void The_full_lists_are_343_registrations_and_345_type_pairs()
    {
        Assert.Equal([100, 16, 4, 2, 4, 8, 6, 3, 43, 21, 102], BindingNames.Lists.Select(l => l.Tables.Length).ToArray());
        Assert.Equal(343, BindingNames.Lists.Sum(l => l.Tables.Length) + Lua_Custom_Registers.Rows.Length);
        Assert.Equal(108, BindingNames.EngineTypes.Length);
        Assert.Equal(237, BindingNames.FrameworkTypes.Length);
        // A name occurs once in a list and once in the type table.
        foreach (var (list, tables) in BindingNames.Lists)
            Assert.True(tables.Distinct().Count() == tables.Length, list + " names a table twice");
        string[] types = [.. BindingNames.EngineTypes, .. BindingNames.FrameworkTypes];
        Assert.Equal(types.Length, types.Distinct().Count());
    }

    [Fact]
    public void Each_generated_list_registers_exactly_its_tables_in_order()
    {
        var actual = LuaRegisterList.GeneratedTables.GroupBy(t => t.List).ToDictionary(g => g.Key, g => g.Select(t => t.Table).ToArray());
        foreach (var (list, expected) in BindingNames.Lists)
        {
            string[] got = actual.TryGetValue(list, out var t) ? t : [];
            if (list == "Lua_Extension_Registers")
            {
                // The sample game's extra tables come after the 102, and only those.
                Assert.Equal(BindingNames.FrameworkSampleExtras, got.Skip(expected.Length).ToArray());
                got = got.Take(expected.Length).ToArray();
            }
            Assert.True(expected.SequenceEqual(got),
                $"{list}: missing [{Missing(expected, got)}], unexpected [{Missing(got, expected)}], or out of order");
        }
        Assert.Equal(BindingNames.Lists.Select(l => l.List).Append("Lua_Custom_Registers").ToArray(),
            LuaRegisterList.Lists.Select(l => l.Name).ToArray());
        Assert.Equal(34, Lua_Custom_Registers.BindList.Length);
        int registered = LuaRegisterList.Lists.Sum(l => l.Binds.Length);
        Assert.Equal(343 + BindingNames.FrameworkSampleExtras.Length, registered);
    }

    [Fact]
    public void The_type_table_holds_the_345_pairs_in_order_and_maps_each_name_to_its_class_and_back()
    {
        string[] expected = [.. BindingNames.EngineTypes, .. BindingNames.FrameworkTypes];
        string[] names = TypeHelper.Pairs.Select(p => p.Name).ToArray();
        Assert.True(expected.SequenceEqual(names),
            $"type table: missing [{Missing(expected, names)}], unexpected [{Missing(names, expected)}], or out of order");
        Assert.Equal(345, names.Length);
        foreach (var (name, type) in TypeHelper.Pairs)
        {
            Assert.Equal(name, type.Name);
            Assert.Same(type, TypeHelper.StringToType(name));
            Assert.Equal(name, TypeHelper.TypeToString(type));
        }
        // The first runs are the engine's own classes, the rest the framework's; a game's own classes are registered
        // by the game, never generated into the table.
        Assert.All(TypeHelper.Pairs.Take(BindingNames.EngineTypes.Length), p => Assert.Equal("Engine", p.Type.Namespace));
        Assert.DoesNotContain(TypeHelper.Pairs, p => p.Type.Assembly == typeof(SampleGame.SampleComponents).Assembly);
    }
}
