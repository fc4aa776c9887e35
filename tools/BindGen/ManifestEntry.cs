namespace BindGen;

/// <summary>One line of a binding list: a type and its options.</summary>
public sealed class ManifestEntry
{
    public required string TypeName { get; init; }
    public required int Line { get; init; }

    /// <summary>The table name, when it is not the short class name.</summary>
    public string? Table { get; init; }

    /// <summary>The full name reported for a destroyed receiver, when it is not the type's own.</summary>
    public string? FullName { get; init; }

    /// <summary>Exactly these members, in this order (Lua names); null: every bindable public member.</summary>
    public IReadOnlyList<string>? Members { get; init; }

    /// <summary>Lua member names left out.</summary>
    public IReadOnlyList<string> Exclude { get; init; } = [];
}
