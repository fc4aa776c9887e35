/*
 * Exercises TypeHelper.Register, which links a name and a class in both directions while the
 * program runs. One test registers a component and follows it through a script's AddComponent and
 * GetComponent; the other offers conflicting pairs and checks that both lookups are unchanged.
 * TypeHelper is static, so what one test registers is not undone by disposing the host.
 */
using Client.Tests.Lua.Extensions;
using Engine;

namespace Client.Tests.Lua.Bindings;

/// <summary>A game's own classes join the type table by registration, and scripts add them by name.</summary>
public sealed class TypeRegistrationTests : IDisposable
{
    private readonly ExtensionHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A component only this test registers.</summary>
    public sealed class RegisteredProbe : ScriptBehaviour
    {
    }

    [Fact]
    public void A_registered_component_is_added_by_name_from_a_script_and_stays_out_of_the_generated_table()
    {
        Assert.True(TypeHelper.Register(nameof(RegisteredProbe), typeof(RegisteredProbe)));
        // Repeating an identical pair succeeds; only a conflicting pair is refused.
        Assert.True(TypeHelper.Register(nameof(RegisteredProbe), typeof(RegisteredProbe)), "registering the same pair again");
        var go = new GameObject("host");
        _h.Global("host", go);
        _h.Run("added = host:AddComponent('RegisteredProbe'); found = host:GetComponent('RegisteredProbe')");

        Assert.Same(go.GetComponent<RegisteredProbe>(), _h.Object("added"));
        // The script must get back the very object that the engine holds, both when adding and
        // when finding it.
        Assert.Same(_h.Object("added"), _h.Object("found"));
        Assert.Equal(nameof(RegisteredProbe), TypeHelper.TypeToString(typeof(RegisteredProbe)));
        Assert.DoesNotContain(TypeHelper.Pairs, p => p.Type == typeof(RegisteredProbe));
        Assert.Empty(ExtensionHost.Errors());
    }

    [Theory]
    [InlineData("GameObject", typeof(RegisteredProbe))] // a name of the table for another class
    [InlineData("Probe", typeof(GameObject))] // a class of the table under another name
    [InlineData("", typeof(RegisteredProbe))]
    public void A_name_or_class_already_taken_is_refused_and_the_table_keeps_its_pair(string name, Type type)
    {
        // Compared before and after instead of with a fixed number, because the other test adds to
        // the same static table.
        int count = TypeHelper.strTypeDictionary.Count;

        Assert.False(TypeHelper.Register(name, type));

        Assert.Equal(count, TypeHelper.strTypeDictionary.Count);
        Assert.Equal(typeof(GameObject), TypeHelper.StringToType("GameObject"));
        Assert.Equal("GameObject", TypeHelper.TypeToString(typeof(GameObject)));
        // A name without a class resolves to typeof(object), not to null, so this shows that the
        // refused name "Probe" left no entry.
        Assert.Equal(typeof(object), TypeHelper.StringToType("Probe"));
    }
}
