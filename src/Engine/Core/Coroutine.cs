using System.Collections;

namespace Engine;

/// <summary>
/// The handle of a running routine. Yield it from another routine to wait until it has finished (the waiting
/// routine resumes at once when it finishes normally, in the next routine phase when it was stopped).
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(ScriptBehaviour owner, IEnumerator root, string? methodName)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName;
        Stack.Push(root);
    }

    internal ScriptBehaviour Owner { get; }
    internal IEnumerator Root { get; }
    internal string? MethodName { get; }
    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWait Wait;
    internal object? WaitObject;
    internal double WaitTarget;
    internal int LastStepSerial;
    internal bool Running;
    internal List<Coroutine>? Waiters;

    /// <summary>True once the routine has ended, was stopped or its owner went away.</summary>
    public bool isDone { get; internal set; }
}
