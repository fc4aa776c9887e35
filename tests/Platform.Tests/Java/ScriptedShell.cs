/*
 * Replaces a real Java shell in the bridge tests: the three Try methods each describe their call
 * as one line of text and pass it to Reply, which records it, asks Answer for a result and reports
 * success. Because this shell never refuses by itself, a failure seen in a test was decided by the
 * bridge.
 */
using Engine;

namespace Platform.Tests.Java;

/// <summary>A shell that answers every call with <see cref="Answer"/> and records what reached it.</summary>
public sealed class ScriptedShell : IJavaShell
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Grows together with Calls, so the same index belongs to the same call. The received array
    /// itself is kept, and a field read adds an empty one.
    /// </summary>
    public List<object?[]> Arguments { get; } = new();

    public List<string> Releases { get; } = new();

    /// <summary>The result of every call and field read; a function of the method name and signature.</summary>
    public Func<string, string, object?> Answer { get; set; } = (_, _) => null;

    public bool TryCallStatic(string className, string methodName, string signature, object?[] args, out object? result, out string error) =>
        Reply("static " + className + "." + methodName + signature, methodName, signature, args, out result, out error);

    /// <summary>
    /// A field has no signature, so Answer gets its single kind letter instead.
    /// </summary>
    public bool TryGetStatic(string className, string fieldName, char kind, out object? result, out string error) =>
        Reply("field " + className + "." + fieldName + ":" + kind, fieldName, kind.ToString(), [], out result, out error);

    public bool TryCall(object peer, string methodName, string signature, object?[] args, out object? result, out string error) =>
        Reply("call " + peer + "." + methodName + signature, methodName, signature, args, out result, out error);

    public void ReleaseClass(string className) => Releases.Add(className);

    public void ReleaseObject(object peer) => Releases.Add("object " + peer);

    private bool Reply(string call, string name, string signature, object?[] args, out object? result, out string error)
    {
        Calls.Add(call);
        Arguments.Add(args);
        // Recording comes first, so a call is listed even if Answer throws.
        result = Answer(name, signature);
        error = "";
        return true;
    }
}
