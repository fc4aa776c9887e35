namespace Engine;

/// <summary>
/// A proxy of a Java class of the shell, named by its full name: static calls and static fields, chosen by name and
/// signature like the calls of <see cref="JavaObject"/>. The class is looked up by the shell at each call, so a
/// handle made before the shell was registered works once it is. A failure is logged and gives the default value
/// (see <see cref="JavaBridge"/>). <see cref="Dispose"/> releases the handle: the shell hears of it once, and later
/// calls fail.
/// </summary>
public sealed class JavaClass : JavaObject
{
    private int _released;

    public JavaClass(string className) => ClassName = className ?? "";

    public string ClassName { get; }

    /// <summary>Whether <see cref="Dispose"/> has run.</summary>
    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>Calls a static method without result; false when the call failed.</summary>
    public bool CallStatic(string methodName, params object?[] args) => InvokeStatic(methodName, args, JavaSignature.Void, out _);

    /// <summary>Calls a static method whose result is read as <typeparamref name="T"/> (bool, int, float, string,
    /// <see cref="JavaObject"/>).</summary>
    public T? CallStatic<T>(string methodName, params object?[] args)
    {
        if (!JavaBridge.TryResultKind<T>(ClassName + "." + methodName, out char kind))
            return default;
        return InvokeStatic(methodName, args, kind, out object? result) ? JavaBridge.As<T>(result) : default;
    }

    /// <summary>Reads a static field as <typeparamref name="T"/> (a Java object comes as a <see cref="JavaObject"/>).</summary>
    public T? GetStatic<T>(string fieldName)
    {
        string what = ClassName + "." + fieldName;
        if (!JavaBridge.TryResultKind<T>(what, out char kind) || !Usable(what) || !JavaBridge.TryShell(out IJavaShell shell, what))
            return default;
        if (!shell.TryGetStatic(ClassName, fieldName, kind, out object? value, out string error))
        {
            JavaBridge.Fail(what + ": " + error);
            return default;
        }
        return JavaBridge.CheckResult(what, value, kind) ? JavaBridge.As<T>(value) : default;
    }

    public override void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0)
            JavaBridge.Shell?.ReleaseClass(ClassName);
    }

    private bool InvokeStatic(string methodName, object?[]? args, char resultKind, out object? result)
    {
        result = null;
        string what = ClassName + "." + methodName;
        if (!Usable(what) || !JavaBridge.TryPrepare(what, args, resultKind, out object?[] passed, out string signature))
            return false;
        what += signature;
        if (!JavaBridge.TryShell(out IJavaShell shell, what))
            return false;
        if (!shell.TryCallStatic(ClassName, methodName, signature, passed, out result, out string error))
            return JavaBridge.Fail(what + ": " + error);
        return JavaBridge.CheckResult(what, result, resultKind);
    }

    private bool Usable(string what) => !IsReleased || JavaBridge.Fail(what + ": the Java class handle was released");
}
