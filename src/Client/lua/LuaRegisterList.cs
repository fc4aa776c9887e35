namespace Client;

/// <summary>
/// Fills a new Lua state with every class and enumeration table: the ten engine lists, the framework list, then
/// the hand-written list, each in its order (a table exists before any table that names it as base and before any
/// hand-written binding that adds members to it). The generated lists come from <c>Generated/</c>; without them
/// only the hand-written list runs.
/// </summary>
public static partial class LuaRegisterList
{
    private static readonly List<(string Name, Action<IntPtr>[] Binds)> s_lists = BuildLists();
    private static readonly List<LuaBindingInfo> s_tables = BuildTables();

    /// <summary>The lists in registration order.</summary>
    public static IReadOnlyList<(string Name, Action<IntPtr>[] Binds)> Lists => s_lists;

    /// <summary>The generated tables in registration order.</summary>
    public static IReadOnlyList<LuaBindingInfo> GeneratedTables => s_tables;

    /// <summary>Runs every registration function of every list, list by list, in order.</summary>
    public static void Register(IntPtr l)
    {
        foreach (var (_, binds) in s_lists)
        {
            foreach (Action<IntPtr> reg in binds)
                reg(l);
        }
    }

    static partial void AddGeneratedLists(List<(string Name, Action<IntPtr>[] Binds)> lists);

    static partial void AddGeneratedTables(List<LuaBindingInfo> tables);

    private static List<(string, Action<IntPtr>[])> BuildLists()
    {
        var lists = new List<(string Name, Action<IntPtr>[] Binds)>();
        AddGeneratedLists(lists);
        lists.Add((nameof(Lua_Custom_Registers), Lua_Custom_Registers.BindList));
        return lists;
    }

    private static List<LuaBindingInfo> BuildTables()
    {
        var tables = new List<LuaBindingInfo>();
        AddGeneratedTables(tables);
        return tables;
    }
}
