namespace Engine;

/// <summary>
/// The Java side of the bridge: the app's shell, which answers calls on its classes and objects. A Java object is
/// represented by any value the shell hands out (its peer); the bridge wraps it in a <see cref="JavaObject"/> and
/// hands the peer back for instance calls and as an object argument. A method is chosen by its name and its
/// signature (see <see cref="JavaSignature"/>), e.g. "openAlbum" with "(SIII)V": the same name with other argument
/// or result kinds is another method. Arguments come as string, int, float, bool or a peer; results are a string,
/// an int, a float, a bool, a peer, or null for a method without result.
/// <para>
/// A call the shell cannot answer (unknown class, method or field, wrong signature, a failure on the Java side)
/// returns false with the reason in <c>error</c>; a shell never throws. The reason names classes, methods and
/// signatures only, never argument values: the bridge writes it to the log, and log-in and payment texts pass
/// through these calls.
/// </para>
/// </summary>
public interface IJavaShell
{
    bool TryCallStatic(string className, string methodName, string signature, object?[] args, out object? result, out string error);

    /// <summary>Reads a static field; <paramref name="kind"/> is the expected kind of its value.</summary>
    bool TryGetStatic(string className, string fieldName, char kind, out object? result, out string error);

    bool TryCall(object peer, string methodName, string signature, object?[] args, out object? result, out string error);

    /// <summary>The engine let go of its handle of the class.</summary>
    void ReleaseClass(string className);

    /// <summary>The engine let go of its handle of the object.</summary>
    void ReleaseObject(object peer);
}
