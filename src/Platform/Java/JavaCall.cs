namespace Platform.Java;

/// <summary>
/// One call that reached the desktop shell: the class, the method (or field), the signature ("(SIII)V"; for a field
/// the kind read, e.g. "O") and the arguments as the shell received them. The record lives in memory only and is
/// never written to the log: log-in and payment texts pass through these calls.
/// </summary>
public sealed record JavaCall(JavaCallKind Kind, string ClassName, string Name, string Signature, IReadOnlyList<object?> Args)
{
    /// <summary>The method and its signature, e.g. "pay(SSSSSSSSIFS)V".</summary>
    public string Method => Name + Signature;

    /// <summary>Class, method and signature; names only, never the arguments.</summary>
    public override string ToString() => ClassName + "." + Name + Signature;
}
