namespace Engine;

/// <summary>
/// The Java side of the bridge: the app's shell, which answers calls on its classes and objects. A Java object is
/// represented by any value the shell hands out (its peer); the bridge wraps it in a <see cref="JavaObject"/> and
/// hands the peer back for instance calls. Results are boxed Java values (string, int, bool, float, long, double),
/// a peer, or null for a void method. A call the shell cannot answer (unknown class, method or field, wrong
/// arguments, a failure on the Java side) returns false with the reason in <c>error</c>; a shell never throws.
/// </summary>
public interface IJavaShell
{
    bool TryCallStatic(string className, string methodName, object?[] args, out object? result, out string error);

    bool TryGetStatic(string className, string fieldName, out object? result, out string error);

    bool TryCall(object peer, string methodName, object?[] args, out object? result, out string error);
}
