using Engine;
using Platform.Java;

namespace Client.Tests.Bridges;

/// <summary>The desktop shell with some of its answers failing, as a Java exception would make them fail; every
/// call still reaches the desktop shell's record first.</summary>
public sealed class FlakyShell(DesktopJavaShell inner) : IJavaShell
{
    /// <summary>The field or method names that fail, each as many times as given.</summary>
    public Dictionary<string, int> Failing { get; } = new();

    public bool TryCallStatic(string className, string methodName, string signature, object?[] args, out object? result, out string error)
    {
        bool ok = inner.TryCallStatic(className, methodName, signature, args, out result, out error);
        return !Fails(methodName, ref result, ref error) && ok;
    }

    public bool TryGetStatic(string className, string fieldName, char kind, out object? result, out string error)
    {
        bool ok = inner.TryGetStatic(className, fieldName, kind, out result, out error);
        return !Fails(fieldName, ref result, ref error) && ok;
    }

    public bool TryCall(object peer, string methodName, string signature, object?[] args, out object? result, out string error)
    {
        bool ok = inner.TryCall(peer, methodName, signature, args, out result, out error);
        return !Fails(methodName, ref result, ref error) && ok;
    }

    public void ReleaseClass(string className) => inner.ReleaseClass(className);

    public void ReleaseObject(object peer) => inner.ReleaseObject(peer);

    private bool Fails(string name, ref object? result, ref string error)
    {
        if (!Failing.TryGetValue(name, out int left) || left <= 0)
            return false;
        Failing[name] = left - 1;
        result = null;
        error = "java.lang.IllegalStateException in " + name;
        return true;
    }
}
