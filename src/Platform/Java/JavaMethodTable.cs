namespace Platform.Java;

/// <summary>
/// The methods a stand-in Java class answers, keyed by class, name and signature, so "isShowUserCenter()Z" and
/// "isShowUserCenter()S" are two methods, as the shells of two editions would have them. A handler receives the
/// arguments as the bridge passed them (their kinds match the signature) and returns the result.
/// </summary>
internal sealed class JavaMethodTable
{
    private readonly Dictionary<(string ClassName, string Method), Func<object?[], object?>> _methods = new();
    private readonly HashSet<string> _classes = new(StringComparer.Ordinal);

    /// <summary>Adds a method given as name and signature, e.g. "openAlbum(SIII)V".</summary>
    public void Add(string className, string method, Func<object?[], object?> handler)
    {
        _classes.Add(className);
        _methods[(className, method)] = handler;
    }

    public bool HasClass(string className) => _classes.Contains(className);

    public bool TryGet(string className, string name, string signature, out Func<object?[], object?> handler) =>
        _methods.TryGetValue((className, name + signature), out handler!);

    /// <summary>Every method of a class as name and signature, in no particular order.</summary>
    public IEnumerable<string> MethodsOf(string className) =>
        _methods.Keys.Where(k => k.ClassName == className).Select(k => k.Method);
}
