namespace Engine;

/// <summary>
/// A proxy of a Java object of the shell. Instance calls go to the registered shell with the object's peer; a
/// failure is logged and gives the default value (see <see cref="JavaBridge"/>). Texts go as Java strings, ints as
/// Java ints, floats as Java floats.
/// </summary>
public class JavaObject : IDisposable
{
    private object? _peer;

    internal JavaObject(object peer) => _peer = peer;

    private protected JavaObject() { }

    /// <summary>The shell's value behind the proxy; null for a class proxy or after <see cref="Dispose"/>.</summary>
    public object? Peer => _peer;

    /// <summary>Calls a method that returns nothing; false when the call failed.</summary>
    public bool Call(string methodName, params object?[] args) => Invoke(methodName, args, out _);

    /// <summary>Calls a method and converts its result (int, bool, float, string, or a <see cref="JavaObject"/>).</summary>
    public T? Call<T>(string methodName, params object?[] args) =>
        Invoke(methodName, args, out object? result) ? JavaBridge.Convert<T>(result, methodName) : default;

    public virtual void Dispose() => _peer = null;

    private bool Invoke(string methodName, object?[]? args, out object? result)
    {
        result = null;
        string what = "call " + methodName;
        if (_peer == null)
            return JavaBridge.Fail(what + " on a released Java object");
        if (!JavaBridge.TryShell(out IJavaShell shell, what))
            return false;
        if (!shell.TryCall(_peer, methodName, args ?? [], out result, out string error))
            return JavaBridge.Fail(what + ": " + error);
        return JavaBridge.Succeeded();
    }
}
