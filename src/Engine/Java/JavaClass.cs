namespace Engine;

/// <summary>
/// A proxy of a Java class of the shell, named by its full name: static calls and static fields. A failure is
/// logged and gives the default value (see <see cref="JavaBridge"/>).
/// </summary>
public sealed class JavaClass : JavaObject
{
    private bool _released;

    public JavaClass(string className) => ClassName = className ?? "";

    public string ClassName { get; }

    /// <summary>Calls a static method that returns nothing; false when the call failed.</summary>
    public bool CallStatic(string methodName, params object?[] args) => InvokeStatic(methodName, args, out _);

    /// <summary>Calls a static method and converts its result.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args) =>
        InvokeStatic(methodName, args, out object? result) ? JavaBridge.Convert<T>(result, methodName) : default;

    /// <summary>Reads a static field and converts it (a Java object comes as a <see cref="JavaObject"/>).</summary>
    public T? GetStatic<T>(string fieldName)
    {
        string what = ClassName + "." + fieldName;
        if (!Usable(what) || !JavaBridge.TryShell(out IJavaShell shell, what))
            return default;
        if (!shell.TryGetStatic(ClassName, fieldName, out object? value, out string error))
        {
            JavaBridge.Fail(what + ": " + error);
            return default;
        }
        JavaBridge.Succeeded();
        return JavaBridge.Convert<T>(value, what);
    }

    public override void Dispose()
    {
        _released = true;
        base.Dispose();
    }

    private bool InvokeStatic(string methodName, object?[]? args, out object? result)
    {
        result = null;
        string what = ClassName + "." + methodName;
        if (!Usable(what) || !JavaBridge.TryShell(out IJavaShell shell, what))
            return false;
        if (!shell.TryCallStatic(ClassName, methodName, args ?? [], out result, out string error))
            return JavaBridge.Fail(what + ": " + error);
        return JavaBridge.Succeeded();
    }

    private bool Usable(string what) => !_released || JavaBridge.Fail(what + ": the Java class proxy was released");
}
