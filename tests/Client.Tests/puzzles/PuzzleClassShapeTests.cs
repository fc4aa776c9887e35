/*
 * Checks by reflection that the Client.Puzzles namespace holds exactly Mod1 to Mod110 and that
 * they share one shape. The first test compares the whole list of names. The second runs once for
 * each number from Numbers, so a failing row points at one class.
 */
using System.Reflection;
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class PuzzleClassShapeTests
{
    private static readonly Assembly s_client = typeof(Mod1).Assembly;

    [Fact]
    public void Every_class_from_Mod1_to_Mod110_exists_exactly_once()
    {
        // Sorting by the parsed number puts Mod2 before Mod10, as the expected list has it. A name
        // whose tail is not a number makes int.Parse throw, which also fails the test.
        List<string> names = s_client.GetTypes()
            .Where(t => t.Namespace == "Client.Puzzles" && t.Name.StartsWith("Mod", StringComparison.Ordinal))
            .Select(t => t.Name)
            .OrderBy(n => int.Parse(n.AsSpan(3), System.Globalization.CultureInfo.InvariantCulture))
            .ToList();

        Assert.Equal(Enumerable.Range(1, 110).Select(i => "Mod" + i), names);
    }

    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        foreach (int i in Enumerable.Range(1, 110))
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Class_is_plain_without_fields_and_has_only_static_methods(int number)
    {
        Type type = s_client.GetType("Client.Puzzles.Mod" + number, throwOnError: true)!;
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // A static class is abstract and sealed in metadata, so !IsAbstract rules it out.
        Assert.True(type.IsClass && !type.IsAbstract && type.IsPublic);
        Assert.Equal(typeof(object), type.BaseType);
        Assert.NotNull(type.GetConstructor(Type.EmptyTypes));
        Assert.NotNull(Activator.CreateInstance(type));
        Assert.Empty(type.GetFields(declared | BindingFlags.Instance | BindingFlags.Static));
        Assert.Empty(type.GetMethods(declared | BindingFlags.Instance));
        Assert.NotEmpty(type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly));
    }
}
