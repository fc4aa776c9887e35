namespace Engine;

/// <summary>
/// A proxy of a Java object of the shell. Instance calls go to the registered shell with the object's peer and the
/// call's signature, built from the arguments and the expected result (see <see cref="JavaSignature"/>). A failure
/// is logged and gives the default value (see <see cref="JavaBridge"/>). <see cref="Dispose"/> lets go of the
/// object: the shell hears of it once, and later calls fail.
/// </summary>
public class JavaObject : IDisposable
{
    private object? _peer;

    internal JavaObject(object peer) => _peer = peer;

    private protected JavaObject() { }

    /// <summary>The shell's value behind the proxy; null for a class proxy or after <see cref="Dispose"/>.</summary>
    public object? Peer => _peer;

    /// <summary>Calls a method without result (signature "(…)V"); false when the call failed.</summary>
    public bool Call(string methodName, params object?[] args) => Invoke(methodName, args, JavaSignature.Void, out _);

    /// <summary>
    /// Calls a method whose result is read as <typeparamref name="T"/>: bool, int, float, string or
    /// <see cref="JavaObject"/> (result kinds Z, I, F, S, O). Any other type fails without a call.
    /// </summary>
    public T? Call<T>(string methodName, params object?[] args)
    {
        if (!JavaBridge.TryResultKind<T>(methodName, out char kind))
            return default;
        return Invoke(methodName, args, kind, out object? result) ? JavaBridge.As<T>(result) : default;
    }

    public virtual void Dispose()
    {
        object? peer = Interlocked.Exchange(ref _peer, null);
        if (peer != null)
            JavaBridge.Shell?.ReleaseObject(peer);
    }

    private bool Invoke(string methodName, object?[]? args, char resultKind, out object? result)
    {
        result = null;
        object? peer = _peer;
        if (peer == null)
            return JavaBridge.Fail($"call {methodName} on a released Java object");
        if (!JavaBridge.TryPrepare(methodName, args, resultKind, out object?[] passed, out string signature))
            return false;
        string what = "call " + methodName + signature;
        if (!JavaBridge.TryShell(out IJavaShell shell, what))
            return false;
        if (!shell.TryCall(peer, methodName, signature, passed, out result, out string error))
            return JavaBridge.Fail(what + ": " + error);
        return JavaBridge.CheckResult(what, result, resultKind);
    }
}
