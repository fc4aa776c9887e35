/*
 * Inspects the Lua state that a fresh BindingHost has set up, from two sides. BaseOf reads class
 * tables straight from the Lua registry through the native stack, while the other checks run small
 * scripts that leave their results in globals and read those back through the host. The expected
 * values come from LuaRegisterList where the generated lists are compared with the state, and are
 * written out where order, base or member names are fixed by contract. Each test gets its own
 * host, disposed afterwards, so tables changed by one test do not reach the next.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua.Bindings;

/// <summary>The registry after the host has registered every list.</summary>
public sealed class RegistrationTests : IDisposable
{
    private readonly BindingHost _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>The base table of the class table <paramref name="table"/>, as its "__base" link names it ("" for none); null when there is no such table.</summary>
    private string? BaseOf(string table)
    {
        // Class tables are looked up in the registry under their table name. Raw access is used
        // throughout, so no metamethod can answer in place of a missing entry.
        IntPtr L = _b.L;
        lua_pushstring(L, table);
        lua_rawget(L, LUA_REGISTRYINDEX);
        try
        {
            // Null for a missing table stays distinct from "" for a table without a base, so
            // comparing with "" also proves that the table exists.
            if (lua_type(L, -1) != LUA_TTABLE)
                return null;
            lua_pushstring(L, "__base");
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                return "";
            }
            lua_pushstring(L, "__name");
            lua_rawget(L, -2);
            // A base table that carries no name yields "?", which matches no expected base and so
            // fails the comparison instead of passing as "no base".
            string name = Quill.luaS_tostring(L, -1) ?? "?";
            lua_pop(L, 2);
            return name;
        }
        finally
        {
            // Clears the whole stack on every way out, including the early return, so this method
            // must be entered with nothing on the stack that a caller still needs.
            lua_settop(L, 0);
        }
    }

    [Fact]
    public void Every_generated_table_exists_with_its_base_and_every_base_is_registered_before_the_tables_that_name_it()
    {
        var tables = LuaRegisterList.GeneratedTables;
        Assert.NotEmpty(tables);
        var seen = new HashSet<string>();
        foreach (LuaBindingInfo t in tables)
        {
            // Enumerations have no base to compare; it is enough that their name leads to a table.
            if (t.IsEnum)
            {
                Assert.Equal("table", _b.TypeOf(t.Table));
            }
            else
            {
                Assert.Equal(t.Base, BaseOf(t.Table));
                if (t.Base.Length > 0)
                    Assert.True(seen.Contains(t.Base), t.Table + " is registered before its base " + t.Base);
            }
            // Added only after the check, so a table naming itself as its base would fail too.
            seen.Add(t.Table);
        }
        // The set drops duplicates, so equal counts mean that no table name is registered twice.
        Assert.Equal(tables.Count, seen.Count);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void The_lists_run_in_their_fixed_order_ending_with_the_framework_and_the_hand_written_list()
    {
        string[] names = LuaRegisterList.Lists.Select(x => x.Name).ToArray();
        Assert.Equal(
        [
            "Lua_CoreModule_Registers", "Lua_AnimationModule_Registers", "Lua_AudioModule_Registers",
            "Lua_VideoModule_Registers", "Lua_PhysicsModule_Registers", "Lua_TextRenderingModule_Registers",
            "Lua_UIModule_Registers", "Lua_WebRequestModule_Registers", "Lua_UI_Registers",
            "Lua_ParticleSystemModule_Registers", "Lua_Extension_Registers", "Lua_Custom_Registers",
        ], names);
        // The hand-written list has no entry in the generated tables, so only its row count is
        // checked, and the loop below stops after the eleven generated lists.
        Assert.Equal(34, Lua_Custom_Registers.Rows.Length);
        // Each generated list holds exactly its tables, in the order of the table list.
        foreach (var (name, binds) in LuaRegisterList.Lists.Take(11))
        {
            var expected = LuaRegisterList.GeneratedTables.Where(t => t.List == name).Select(t => t.Binding).ToArray();
            // Each registration delegate is identified by the class that declares its method,
            // which must carry the binding name given in the table list.
            Assert.Equal(expected, binds.Select(b => b.Method.DeclaringType!.Name).ToArray());
        }
    }

    /// <summary>
    /// An empty base name expects a registered table without a base link; a table that is missing
    /// altogether gives null and fails.
    /// </summary>
    [Theory]
    [InlineData("LuaLooper", "ScriptBehaviour")]
    [InlineData("ScriptBehaviour", "Behaviour")]
    [InlineData("GameObject", "Object")]
    [InlineData("Object", "")]
    [InlineData("Engine_Vector3", "")]
    [InlineData("Engine_Quaternion", "")]
    [InlineData("Image", "MaskableGraphic")]
    [InlineData("AssetBundleLoader", "")]
    public void Tables_take_their_base_by_its_table_name(string table, string baseName) =>
        Assert.Equal(baseName, BaseOf(table));

    // The engine's value types are bound under their own table names, so the script-side constructors keep theirs.
    [Theory]
    [InlineData("Vector2(1, 2, 3, 4)", "y", 2)]
    [InlineData("Vector3(1, 2, 3, 4)", "z", 3)]
    [InlineData("Vector4(1, 2, 3, 4)", "w", 4)]
    [InlineData("Quaternion(1, 2, 3, 4)", "w", 4)]
    [InlineData("Rect(1, 2, 3, 4)", "width", 3)]
    public void Value_constructors_stay_callable_globals_after_registration(string make, string field, int expected)
    {
        // For the first row this runs "value = (Vector2(1, 2, 3, 4)).y" and expects 2. All rows
        // pass four arguments, and the shorter constructors ignore the surplus ones.
        _b.Run($"value = ({make}).{field}");
        Assert.Equal(expected, _b.Number("value"));
    }

    /// <summary>
    /// The member lists are exact: adding or removing a bound method of these classes means
    /// changing its row. Names must stand in the order of Lua's table.sort, for example "Move"
    /// before "MoveEx".
    /// </summary>
    [Theory]
    [InlineData("GlobalObject", "GetCameraCtrl,GetHeadwears,GetInstance,GetMainCamera,GetMainUI,GetUICamera,Init")]
    [InlineData("CameraController", "DoCameraSize,DoMoveToTransform,DoReset,SetCameraSize,SetFixed,SetFollowObject,SetFollowObjectEX,SetShakeScreen,UpdateMapShowPosition")]
    [InlineData("RecastNavAgent", "GetMoveType,Jump,JumpAction,JumpToPoint,Move,MoveEx,Raycast,ResetPath,SetAutoRotation,SetFrameLength,SetMapPointTypeChangeCallBack,SetPosition,SetSpeed,StopMove,UpdateMovePoint")]
    public void Scripts_reach_exactly_the_members_a_class_offers_them(string table, string members)
    {
        // Double braces insert the C# value and single ones belong to Lua. Only functions whose
        // names do not begin with "__" are collected, and they are sorted because pairs gives no
        // fixed order.
        _b.Run($$"""
            local names = {}
            for k, v in pairs({{table}}.__members) do if type(v) == 'function' and k:sub(1, 2) ~= '__' then names[#names + 1] = k end end
            table.sort(names)
            listed = table.concat(names, ",")
            """);
        Assert.Equal(members, _b.Text("listed"));
    }

    [Fact]
    public void Scripts_cannot_move_the_app_private_root()
    {
        // An absent member reads as nil, so both types must be "nil": scripts can neither change
        // the prefix nor read it.
        _b.Run("set, get = type(ResourceManager.SetAppPrivatePrefix), type(ResourceManager.GetAppPrivatePrefix)");
        Assert.Equal(("nil", "nil"), (_b.Text("set"), _b.Text("get")));
    }

    [Fact]
    public void Classes_named_with_no_members_register_an_empty_table_and_enumerations_map_their_value_names()
    {
        // Counts with the same filter as the member listing, so internal "__" entries do not make
        // the table look filled.
        _b.Run("n = 0 for k, v in pairs(AssetBundleLoader.__members) do if type(v) == 'function' and k:sub(1, 2) ~= '__' then n = n + 1 end end");
        Assert.Equal(0, _b.Number("n"));
        _b.Run("began, ended, android = TouchPhase.Began, TouchPhase.Ended, RuntimePlatform.Android");
        Assert.Equal((int)Engine.TouchPhase.Began, _b.Number("began"));
        Assert.Equal((int)Engine.TouchPhase.Ended, _b.Number("ended"));
        Assert.Equal(11, _b.Number("android"));
        _b.Run("item, category = TreeListItemType.Item, TreeListItemType.Category");
        Assert.Equal((int)Client.TreeListItemType.Item, _b.Number("item"));
        Assert.Equal((int)Client.TreeListItemType.Category, _b.Number("category"));
    }

    /// <summary>
    /// The enumeration table is opened a second time by name and given a new member. Scripts may
    /// hold a reference to the first table, so the identity has to survive and the addition must
    /// show up in it.
    /// </summary>
    [Fact]
    public void Registering_an_enumeration_table_again_reuses_the_table()
    {
        _b.Run("first = KeyCode");
        LuaObject.getEnumTable(_b.L, "KeyCode");
        LuaObject.addMember(_b.L, 777, "Extra");
        LuaObject.popTable(_b.L);
        // rawequal compares identity without metamethods, so a new table with the same contents
        // would give 0.
        _b.Run("same = rawequal(first, KeyCode) and 1 or 0; extra = KeyCode.Extra");
        Assert.Equal(1, _b.Number("same"));
        Assert.Equal(777, _b.Number("extra"));
    }
}
