namespace Engine;

/// <summary>
/// The engine's bridge to the Java shell of the app. The player (or a test) registers the shell with
/// <see cref="Register"/>; <see cref="JavaClass"/> and <see cref="JavaObject"/> send their calls to it. A failed call
/// (no shell, or a call the shell cannot answer) is written to the engine log as an error and gives the default
/// value of the expected result; nothing is thrown, and <see cref="LastError"/> tells the caller what went wrong.
/// The logged reason names the class, the method and the signature, never an argument or result value.
/// <para>
/// The shell answers later by <see cref="SendMessage"/>: the message is queued (any thread) and delivered on the
/// main thread at the start of the next frame, to the method of that name on the components of the active scene
/// object of that name, with the text as its one argument (a method without parameters is called without it).
/// A message is never delivered within the call that caused it.
/// </para>
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's player class in the Java shell; its static field "currentActivity" is the activity
    /// the game runs in.</summary>
    public const string PlayerClassName = "com.vessarn.engine.PlayerActivity";

    private static readonly object s_lock = new();
    private static readonly Queue<JavaMessage> s_messages = new();
    private static bool s_hooked;

    [ThreadStatic] private static string? t_lastError;

    /// <summary>The registered shell, or null.</summary>
    public static IJavaShell? Shell { get; private set; }

    /// <summary>The reason of the calling thread's last failed call; empty after a call that succeeded.</summary>
    public static string LastError => t_lastError ?? "";

    /// <summary>Registers the shell that answers the calls (null removes it).</summary>
    public static void Register(IJavaShell? shell)
    {
        Shell = shell;
        EnsureHooked();
    }

    /// <summary>Queues a message from the Java side for the scene object <paramref name="objectName"/>; any thread.</summary>
    public static void SendMessage(string objectName, string methodName, string? message)
    {
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(methodName))
        {
            Debug.LogError("A Java message needs an object name and a method name; dropped.");
            return;
        }
        lock (s_lock)
            s_messages.Enqueue(new JavaMessage(objectName, methodName, message ?? ""));
        EnsureHooked();
    }

    /// <summary>
    /// Delivers the messages queued so far, in the order they came (main thread). A message queued while these are
    /// delivered (a receiver whose Java call answers at once) waits for the next delivery, so an answer never reaches
    /// the scripts within the call that caused it, and two parties answering each other cannot hold up the frame.
    /// </summary>
    public static void DeliverMessages()
    {
        int count;
        lock (s_lock)
            count = s_messages.Count;
        for (; count > 0; count--)
        {
            JavaMessage? m;
            lock (s_lock)
            {
                if (!s_messages.TryDequeue(out m))
                    return;
            }
            GameObject? target = GameObject.Find(m.ObjectName);
            if (target == null)
            {
                Debug.LogWarning($"Java message {m.MethodName}: no scene object named {m.ObjectName}");
                continue;
            }
            target.SendMessage(m.MethodName, m.Message, SendMessageOptions.DontRequireReceiver);
        }
    }

    /// <summary>The result kind for reading <typeparamref name="T"/>; false (logged) for a type no Java result has.</summary>
    internal static bool TryResultKind<T>(string what, out char kind)
    {
        kind = JavaSignature.ResultKind(typeof(T));
        return kind != '\0' || Fail($"{what}: no Java result reads as {typeof(T).Name} (read a bool, an int, a float, a text or an object)");
    }

    /// <summary>
    /// The arguments as the shell receives them (each <see cref="JavaObject"/> replaced by its peer) and the call's
    /// signature; false (logged) when an argument cannot be passed.
    /// </summary>
    internal static bool TryPrepare(string what, object?[]? args, char resultKind, out object?[] passed, out string signature)
    {
        args ??= [];
        passed = args;
        if (!JavaSignature.TryBuild(what, args, resultKind, out signature, out string error))
            return Fail(error);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not JavaObject o)
                continue;
            if (ReferenceEquals(passed, args))
                passed = (object?[])args.Clone();
            passed[i] = o.Peer;
            if (passed[i] == null)
                return Fail($"{what}{signature}: argument {i + 1} is a released Java object");
        }
        return true;
    }

    /// <summary>Whether the shell's result has the kind the call asked for; a mismatch is a logged failure that
    /// names the types only.</summary>
    internal static bool CheckResult(string what, object? result, char kind)
    {
        if (JavaSignature.Fits(result, kind))
            return Succeeded();
        return Fail($"{what}: the Java side answered a {result!.GetType().Name}, not a value of kind {kind}");
    }

    /// <summary>A checked result as <typeparamref name="T"/>; a peer is wrapped in a new <see cref="JavaObject"/>.</summary>
    internal static T? As<T>(object? result)
    {
        if (result is null)
            return default;
        if (typeof(T) == typeof(JavaObject))
            return (T)(object)(result as JavaObject ?? new JavaObject(result));
        return (T)result;
    }

    internal static bool Succeeded()
    {
        t_lastError = "";
        return true;
    }

    internal static bool Fail(string error)
    {
        t_lastError = error;
        Debug.LogError("Java bridge: " + error);
        return false;
    }

    internal static bool TryShell(out IJavaShell shell, string what)
    {
        IJavaShell? current = Shell;
        if (current == null)
        {
            shell = null!;
            return Fail(what + ": no Java shell is registered");
        }
        shell = current;
        return true;
    }

    private static void EnsureHooked()
    {
        lock (s_lock)
        {
            if (s_hooked)
                return;
            s_hooked = true;
        }
        Runtime.Resetting += () =>
        {
            lock (s_lock)
                s_messages.Clear();
        };
        Runtime.AddFrameHook(FramePhase.EarlyUpdate, DeliverMessages, 0, keepOnReset: true);
    }
}
