namespace Engine;

/// <summary>
/// The engine's bridge to the Java shell of the app. The player (or a test) registers the shell with
/// <see cref="Register"/>; <see cref="JavaClass"/> and <see cref="JavaObject"/> send their calls to it. A failed call
/// (no shell, or a call the shell cannot answer) is written to the engine log as an error and gives the default
/// value of the expected result; nothing is thrown, and <see cref="LastError"/> tells the caller what went wrong.
/// <para>
/// The shell answers later by <see cref="SendMessage"/>: the message is queued (any thread) and delivered on the
/// main thread at the start of the next frame, to the method of that name on the components of the active scene
/// object of that name, with the text as its one argument.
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

    /// <summary>Delivers every queued message now, in the order they came (main thread).</summary>
    public static void DeliverMessages()
    {
        while (true)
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

    internal static T? Convert<T>(object? value, string what)
    {
        if (value is null)
            return default;
        if (value is T typed)
            return typed;
        if (typeof(T) == typeof(JavaObject))
            return (T)(object)new JavaObject(value);
        try
        {
            return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Fail($"{what}: the Java result {value} is not a {typeof(T).Name}");
            return default;
        }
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
