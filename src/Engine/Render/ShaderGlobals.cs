namespace Engine;

/// <summary>The global shader values and keywords; cleared by <see cref="Runtime.Reset"/>.</summary>
internal static class ShaderGlobals
{
    static ShaderGlobals() => Runtime.Resetting += Reset;

    public static PropertySheet Values { get; } = new();

    public static HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    public static void Reset()
    {
        Values.Clear();
        Keywords.Clear();
    }
}
