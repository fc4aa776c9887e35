namespace Client;

/// <summary>
/// The fixed vocabulary of class names that scripts use: short class name to type and back. The pairs come from
/// the binding manifest (engine classes, the UI toolkit, the particle system, then the framework) and are written
/// by the binding generator into <c>Generated/TypeHelper.Pairs.cs</c>; no name and no type occurs twice. A game's
/// own code adds its classes (components its scripts add by name) with <see cref="Register"/> before its scripts run.
/// </summary>
public static partial class TypeHelper
{
    public static readonly Dictionary<string, Type> strTypeDictionary = new();
    public static readonly Dictionary<Type, string> typeStrDictionary = new();

    private static readonly List<(string Name, Type Type)> s_pairs = new();

    static TypeHelper()
    {
        var pairs = s_pairs;
        AddPairs(pairs);
        foreach (var (name, type) in pairs)
        {
            strTypeDictionary.Add(name, type);
            typeStrDictionary.Add(type, name);
        }
    }

    /// <summary>The generated pairs in table order (without the registered ones).</summary>
    internal static IReadOnlyList<(string Name, Type Type)> Pairs => s_pairs;

    /// <summary>
    /// Adds a class of the game's own code under <paramref name="name"/>. True when the name stands for the type
    /// afterwards (also when it already did); false, and nothing changed, when the name is empty or the name or the
    /// type already stands for another.
    /// </summary>
    public static bool Register(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        bool nameKnown = strTypeDictionary.TryGetValue(name, out Type? known);
        bool typeKnown = typeStrDictionary.TryGetValue(type, out string? knownName);
        if (nameKnown || typeKnown)
            return known == type && knownName == name;
        strTypeDictionary.Add(name, type);
        typeStrDictionary.Add(type, name);
        return true;
    }

    /// <summary>The pairs in table order (written by the generator).</summary>
    static partial void AddPairs(List<(string Name, Type Type)> pairs);

    /// <summary>The type of a short class name (case-sensitive); the plain object type for a name not in the table.</summary>
    public static Type StringToType(string? name) =>
        name != null && strTypeDictionary.TryGetValue(name, out Type? t) ? t : typeof(object);

    /// <summary>The short class name of a type; "" for a type not in the table.</summary>
    public static string TypeToString(Type? type) =>
        type != null && typeStrDictionary.TryGetValue(type, out string? name) ? name : "";
}
