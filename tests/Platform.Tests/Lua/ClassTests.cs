/*
 * Tests class registration and member lookup of the Quill library on a real Lua state. Fixture
 * registers two classes in the order a binding needs: open, declare the type and its base, open
 * its module, add functions, close the module. Objects are userdata that carry only an integer
 * slot; the C# callbacks read that slot back from argument 1 and use it to find their data. Tests
 * run Lua scripts that leave results in globals, then compare those with the slots, the collected
 * list and the reported errors. Several tests look a member up, change the class and look again,
 * because a remembered lookup must not go stale.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

/// <summary>
/// A base class "Animal" (Describe, Name property, static Kingdom) and a derived class "Dog" (Bark), registered as a
/// generated binding would, over a tiny slot store standing in for the object cache.
/// </summary>
[Collection(LuaCollection.Name)]
public class ClassTests
{
    /// <summary>
    /// Owns the Lua state, so every test disposes it. Names maps a slot to the name set from Lua,
    /// and Collected lists slots in the order their userdata were finalized.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public LuaTestState Lua { get; } = new();
        public Dictionary<int, string> Names { get; } = new();
        public List<int> Collected { get; } = new();
        public IntPtr L => Lua.L;

        public Fixture()
        {
            Register("Animal", "", ("Describe", Describe), ("GetName", GetName), ("SetName", SetName), ("Kingdom", Kingdom));
            Register("Dog", "Animal", ("Bark", Bark));
        }

        /// <summary>
        /// Can be called again for a class that already exists, which the tests use to give it a
        /// new base; with no members it only changes the declaration. An empty baseName means no
        /// base.
        /// </summary>
        public void Register(string name, string baseName, params (string Member, LuaCSFunction Fn)[] members)
        {
            Quill.tolua_open(L, Gc);
            Quill.tolua_usertype(L, name);
            Quill.tolua_cclass(L, name, name, baseName, 0);
            Quill.tolua_beginmodule(L, name);
            foreach (var (member, fn) in members)
                Quill.tolua_function(L, member, fn);
            Quill.tolua_endmodule(L);
            // Registration must leave the Lua stack as it found it, or later tests would read the
            // wrong indexes.
            Assert.Equal(0, lua_gettop(L));
        }

        /// <summary>
        /// The global is the only reference to the new userdata, so setting it to nil in a script
        /// makes the object collectable.
        /// </summary>
        public void PushObject(string global, int slot, string className)
        {
            Quill.luaS_pushusertype(L, slot, className);
            Lua.SetGlobalFromTop(global);
        }

        /// <summary>
        /// Runs as the finalizer with the dying userdata at index 1, from which the slot can still
        /// be read at this point. The returned 0 is the number of Lua results.
        /// </summary>
        private int Gc(IntPtr l)
        {
            Collected.Add(Quill.luaS_rawnetobj(l, 1));
            return 0;
        }

        /// <summary>
        /// Putting the slot into the text lets a test see that the right object arrived as self:
        /// slot 7 gives "animal #7".
        /// </summary>
        private static int Describe(IntPtr l)
        {
            lua_pushstring(l, "animal #" + Quill.luaS_tousertype(l, 1));
            return 1;
        }

        private int GetName(IntPtr l)
        {
            lua_pushstring(l, Names.GetValueOrDefault(Quill.luaS_tousertype(l, 1), "unnamed"));
            return 1;
        }

        /// <summary>
        /// With dog:SetName("Rex") the object is argument 1 and the text argument 2.
        /// </summary>
        private int SetName(IntPtr l)
        {
            Names[Quill.luaS_tousertype(l, 1)] = lua_tostring(l, 2);
            return 0;
        }

        /// <summary>
        /// Reads none of its arguments, so it also works when the class table is passed in place of
        /// an object.
        /// </summary>
        private static int Kingdom(IntPtr l)
        {
            lua_pushstring(l, "animalia");
            return 1;
        }

        private static int Bark(IntPtr l)
        {
            lua_pushstring(l, "woof " + lua_tostring(l, 2));
            return 1;
        }

        public void Dispose() => Lua.Dispose();
    }

    [Fact]
    public void MethodsAndProperties_AreFoundThroughTheBaseChain_AsMembersOnly()
    {
        using var f = new Fixture();
        f.PushObject("dog", 7, "Dog");
        f.Lua.Run("""
            a = dog:Describe()
            b = dog:GetName()
            dog:SetName("Rex")
            d = dog:GetName()
            e = dog:Bark("loud")
            field = dog.Name
            missing = dog.Nothing
            ok, msg = pcall(function() dog.Name = "Max" end)
            """);
        Assert.Equal("animal #7", f.Lua.Text("a"));
        Assert.Equal("unnamed", f.Lua.Text("b"));
        Assert.Equal("Rex", f.Lua.Text("d"));
        Assert.Equal("woof loud", f.Lua.Text("e"));
        // A property is reached through its members; its name alone is no member of the receiver.
        Assert.Equal(LUA_TNIL, f.Lua.Type("field"));
        Assert.Equal(LUA_TNIL, f.Lua.Type("missing"));
        Assert.False(f.Lua.Bool("ok"));
        // The hint at the end of the message appears because the class chain has a SetName member
        // that could do the write.
        Assert.Contains("cannot set field 'Name' of Dog (write it with SetName(value))", f.Lua.Text("msg"));
        // The name is still the one set by the method call, so the refused assignment did not
        // reach SetName.
        Assert.Equal("Rex", f.Names[7]);
    }

    [Fact]
    public void ClassTables_AreInTheRegistryAndGlobals_LinkedToTheirBase_AndServeStatics()
    {
        using var f = new Fixture();
        f.Lua.Run("""
            function Animal:Shout() return "shout from " .. self.__name end
            k = Dog:Kingdom()
            s = Dog:Shout()
            """);
        // Both calls start at Dog but end at members of Animal. Shout still gets Dog as self, so
        // it prints the name of the derived class.
        Assert.Equal("animalia", f.Lua.Text("k"));
        Assert.Equal("shout from Dog", f.Lua.Text("s"));

        IntPtr L = f.L;
        luaL_getmetatable(L, "Dog");
        f.Lua.PushGlobal("Dog");
        // The registry entry and the global must be the very same table, not two with equal
        // content.
        Assert.Equal(1, lua_rawequal(L, -1, -2));
        lua_pushstring(L, "__base");
        // Replaces the key on top of the stack with Dog's own __base. The raw read bypasses
        // metamethods, so a value found through the base chain could not pass the check.
        lua_rawget(L, -2);
        luaL_getmetatable(L, "Animal");
        Assert.Equal(1, lua_rawequal(L, -1, -2));
    }

    [Fact]
    public void SettingAFieldWithoutSetter_RaisesInLua()
    {
        using var f = new Fixture();
        f.PushObject("dog", 3, "Dog");
        // The 0 comes together with one reported error, so here it means failure, the opposite of
        // Lua's own status codes. The second attempt uses pcall to show that the script can catch
        // the same error.
        Assert.Equal(0, Quill.luaS_executestring(f.L, "dog.Age = 4"));
        Assert.Contains("cannot set field 'Age' of Dog", Assert.Single(f.Lua.Errors));
        f.Lua.Run("ok, msg = pcall(function() dog.Age = 4 end)");
        Assert.False(f.Lua.Bool("ok"));
    }

    [Fact]
    public void UserdataSlot_ReadsBack_OnlyFromThisLibrarysUserdata()
    {
        using var f = new Fixture();
        IntPtr L = f.L;
        // The stack is filled in a fixed order: 1 is a Dog, 2 an Animal, 3 and 4 are userdata made
        // by Lua itself, 5 is a number and 6 a table. The checks below rely on these positions.
        Quill.luaS_pushusertype(L, 42, "Dog");
        Quill.luaS_pushusertype(L, 43, "Animal");
        f.Lua.Run("file = io.stdout; proxy = newproxy(true)");
        f.Lua.PushGlobal("file");
        f.Lua.PushGlobal("proxy");
        // The number equals the slot of the Dog, so it would be taken for an object if only the
        // value were compared.
        lua_pushinteger(L, 42);
        lua_newtable(L);

        Assert.Equal(42, Quill.luaS_tousertype(L, 1));
        Assert.Equal(42, Quill.luaS_rawnetobj(L, 1));
        for (int i = 3; i <= 6; i++)
            Assert.Equal(0, Quill.luaS_tousertype(L, i));

        // The class check follows the base chain upwards only: a Dog passes as a Dog and as an
        // Animal, an Animal does not pass as a Dog, and an unknown class name gives 0.
        Assert.Equal(42, Quill.luaS_toobject(L, 1, "Dog"));
        Assert.Equal(42, Quill.luaS_toobject(L, 1, "Animal"));
        Assert.Equal(0, Quill.luaS_toobject(L, 2, "Dog"));
        Assert.Equal(0, Quill.luaS_toobject(L, 1, "Cat"));
        Assert.Equal(0, Quill.luaS_toobject(L, 3, "Dog"));
        // None of the reads may push or pop anything.
        Assert.Equal(6, lua_gettop(L));
    }

    [Fact]
    public void GcHook_FiresWithTheSlot_OnceTheUserdataIsCollected()
    {
        using var f = new Fixture();
        f.PushObject("u1", 11, "Dog");
        f.PushObject("u2", 12, "Animal");
        // Dropping the global removes the last reference, and the full collection runs the
        // finalizer before the script ends. The second object is still held, so only 11 is listed.
        f.Lua.Run("u1 = nil; collectgarbage('collect')");
        Assert.Equal([11], f.Collected);
        f.Lua.Run("u2 = nil; collectgarbage('collect')");
        Assert.Equal([11, 12], f.Collected);
    }

    [Fact]
    public void UserdataOfAnUnknownClass_StillReachesTheGcHook()
    {
        using var f = new Fixture();
        // This class is never registered, yet its slot must still be reported, or whoever owns the
        // slot could not free it.
        f.PushObject("u", 21, "NeverDeclared");
        f.Lua.Run("u = nil; collectgarbage('collect')");
        Assert.Equal([21], f.Collected);
    }

    [Fact]
    public void ResurrectedUserdata_NoLongerNamesItsSlot()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        int kept = 0;
        // The hook stores the dying userdata in the registry, which makes it reachable again after
        // its finalizer has run. Kept stays 0 unless the hook was really called.
        Quill.tolua_open(L, l =>
        {
            lua_pushvalue(l, 1);
            kept = luaL_ref(l, LUA_REGISTRYINDEX);
            return 0;
        });
        Quill.tolua_cclass(L, "Thing", "Thing", "", 0);
        Quill.luaS_pushusertype(L, 9, "Thing");
        // Clearing the stack drops the only reference, so the collection that follows finalizes
        // the object.
        lua_settop(L, 0);
        lua_gc(L, LUA_GCCOLLECT, 0);
        Assert.NotEqual(0, kept);
        lua_rawgeti(L, LUA_REGISTRYINDEX, kept);
        Assert.Equal(LUA_TUSERDATA, lua_type(L, -1));
        // The object is still userdata but reads as slot 0, so a script holding it cannot reach
        // whatever takes slot 9 later.
        Assert.Equal(0, Quill.luaS_tousertype(L, -1));
    }

    [Fact]
    public void HandWrittenExtension_AddsMembersToARegisteredTable()
    {
        using var f = new Fixture();
        // Opening a module under a registered class name continues with that class's table, so Sit
        // joins Bark and the base link stays intact.
        Quill.tolua_beginmodule(f.L, "Dog");
        Quill.tolua_function(f.L, "Sit", l => { lua_pushstring(l, "sitting"); return 1; });
        Quill.tolua_endmodule(f.L);
        f.PushObject("dog", 1, "Dog");
        f.Lua.Run("s = dog:Sit(); d = dog:Describe()");
        Assert.Equal("sitting", f.Lua.Text("s"));
        Assert.Equal("animal #1", f.Lua.Text("d"));
    }

    [Fact]
    public void LookupsMadeEarlier_SeeMembersAddedReplacedOrOverriddenLater()
    {
        using var f = new Fixture();
        f.PushObject("dog", 4, "Dog");
        // These three lookups come first on purpose: one finds a base member, one a base getter
        // and one nothing, so each kind of earlier result is tested against the later changes.
        f.Lua.Run("a = dog:Describe(); n = dog:GetName(); missing = dog.Sit");

        // A member added to the derived class by a hand-written binding overrides the base member found before.
        Quill.tolua_beginmodule(f.L, "Dog");
        Quill.tolua_function(f.L, "Describe", l => { lua_pushstring(l, "a dog"); return 1; });
        Quill.tolua_function(f.L, "Sit", l => { lua_pushstring(l, "sitting"); return 1; });
        Quill.tolua_endmodule(f.L);
        f.Lua.Run("b = dog:Describe(); s = dog:Sit()");

        // A script replacing a member in place, and adding a getter to the derived class.
        f.Lua.Run("""
            Dog.Describe = function() return "replaced" end
            c = dog:Describe()
            function Dog:GetName() return "Dog's name" end
            m = dog:GetName()
            Animal.Describe = function() return "replaced in the base" end
            Dog.Describe = nil
            r = dog:Describe()
            """);
        Assert.Equal("animal #4", f.Lua.Text("a"));
        Assert.Equal("unnamed", f.Lua.Text("n"));
        // This was read before Sit was added; the later call through the same object finds it, so
        // a failed lookup must not be remembered for good.
        Assert.Equal(LUA_TNIL, f.Lua.Type("missing"));
        Assert.Equal("a dog", f.Lua.Text("b"));
        Assert.Equal("sitting", f.Lua.Text("s"));
        Assert.Equal("replaced", f.Lua.Text("c"));
        Assert.Equal("Dog's name", f.Lua.Text("m"));
        // Setting Dog.Describe to nil removes Dog's own member, so the lookup goes on to Animal
        // and must see the function put there a moment before, not the one registered at the
        // start.
        Assert.Equal("replaced in the base", f.Lua.Text("r"));
    }

    [Fact]
    public void ClassTables_ListTheirOwnMembers_TakeMetamethodsRaw_AndServeStaticsAfterLookups()
    {
        using var f = new Fixture();
        f.PushObject("dog", 8, "Dog");
        f.Lua.Run("""
            k1 = Dog.Kingdom(Dog); d1 = dog:Describe()
            Animal.Kingdom = function() return "plantae" end
            k2 = Dog:Kingdom()
            Dog.__tostring = function(self) return "a dog object" end
            s = tostring(dog)
            own = {}
            for name in pairs(Dog.__members) do own[#own + 1] = name end
            table.sort(own)
            own = table.concat(own, ",")
            """);
        Assert.Equal("animalia", f.Lua.Text("k1"));
        // Kingdom was already looked up through Dog once, and its replacement in Animal still
        // shows on the next call.
        Assert.Equal("plantae", f.Lua.Text("k2"));
        // The class table also serves as the metatable of its objects, so a __tostring assigned to
        // it is what tostring uses.
        Assert.Equal("a dog object", f.Lua.Text("s"));
        // The member list holds neither the inherited Describe nor the __tostring assigned from
        // the script.
        Assert.Equal("Bark", f.Lua.Text("own"));
    }

    [Fact]
    public void ALookupMadeEarlier_FollowsANewBase()
    {
        using var f = new Fixture();
        f.Register("Pet", "", ("Describe", l => { lua_pushstring(l, "a pet"); return 1; }));
        f.PushObject("dog", 6, "Dog");
        f.Lua.Run("a = dog:Describe()");
        // Declares Dog again with no members, which only moves its base from Animal to Pet. The
        // object already exists and has already resolved Describe, yet its next call must find the
        // version from Pet.
        f.Register("Dog", "Pet");
        f.Lua.Run("b = dog:Describe()");
        Assert.Equal("animal #6", f.Lua.Text("a"));
        Assert.Equal("a pet", f.Lua.Text("b"));
    }

    [Fact]
    public void ClassDeclaredAgain_KeepsItsMembers_AndTakesTheNewBase()
    {
        using var f = new Fixture();
        f.Register("Pet", "", ("Cuddle", l => { lua_pushstring(l, "purr"); return 1; }));
        f.Register("Dog", "Pet");
        f.PushObject("dog", 2, "Dog");
        f.Lua.Run("b = dog:Bark('x'); c = dog:Cuddle(); d = dog.Describe");
        Assert.Equal("woof x", f.Lua.Text("b"));
        Assert.Equal("purr", f.Lua.Text("c"));
        // Describe belonged to Animal, which is no longer in the chain, while Bark survives
        // because it is Dog's own member.
        Assert.Equal(LUA_TNIL, f.Lua.Type("d"));
    }

    [Fact]
    public void BaseLoop_IsRefused()
    {
        using var f = new Fixture();
        // Dog already derives from Animal, so this would close the circle Dog, Animal, Dog. It is
        // refused with one error and the old chain stays.
        f.Register("Animal", "Dog");
        Assert.Contains("loop", Assert.Single(f.Lua.Errors));
        f.PushObject("dog", 5, "Dog");
        // Looking up a name that does not exist walks the whole chain, so it would never end if
        // the loop had been accepted.
        f.Lua.Run("n = dog.Nothing; d = dog:Describe()");
        Assert.Equal("animal #5", f.Lua.Text("d"));
    }

    [Fact]
    public void MisusedRegistration_IsReportedNotFatal()
    {
        using var lua = new LuaTestState();
        // Adding a function and closing a module while none is open are both misuse; together they
        // give one warning, and the state must stay usable.
        Quill.tolua_function(lua.L, "Orphan", _ => 0);
        Quill.tolua_endmodule(lua.L);
        Assert.Single(lua.Warnings);
        // A module name that was never declared as a class gives an ordinary global table, so its
        // function is called with a dot and without self.
        Quill.tolua_beginmodule(lua.L, "Module");
        Quill.tolua_function(lua.L, "Hello", l => { lua_pushstring(l, "hi"); return 1; });
        Quill.tolua_endmodule(lua.L);
        lua.Run("h = Module.Hello()");
        Assert.Equal("hi", lua.Text("h"));

        // A null type name and an empty class name are each reported as an error, and neither may
        // leave anything on the stack.
        Quill.tolua_usertype(lua.L, null!);
        Quill.tolua_cclass(lua.L, "Nameless", "", "Base", 0);
        Assert.Equal(2, lua.Errors.Count);
        Assert.Equal(0, lua_gettop(lua.L));
    }
}
