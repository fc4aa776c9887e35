using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Platform.Java;

/// <summary>
/// The desktop stand-in for the phone's Java shell. It answers the engine's player class (its static field
/// "currentActivity"), every device and publisher method of the activity, and the notification, camera, voice
/// recorder and voice player classes, with the values of <see cref="JavaShellSettings"/> and the machine of
/// <see cref="IDesktopDevice"/>. Methods are told apart by name and signature; any other class, field, method or
/// signature is answered as a failed call naming it. Answers that a phone's shell sends later (log-in, payment,
/// pictures, speech, quit) are sent the same way: as engine messages to the receiver object, delivered on the main
/// thread in a later frame, never within the call.
/// <para>
/// Every call is kept in <see cref="Record"/> (with its arguments, in memory only) and by name in
/// <see cref="Calls"/>; nothing of a call's arguments or answers is ever logged. Thread-safe.
/// </para>
/// </summary>
public sealed class DesktopJavaShell : IJavaShell
{
    public const string SdkCallback = "OnSDKCallback";
    public const string PushNotificationCallback = "OnPushNotificationCallback";
    public const string CameraCallback = "OnCameraCallback";
    public const string SpeechCallback = "OnSpeechCallback";
    public const string ApplicationQuit = "ApplicationQuit";

    private readonly object _lock = new();
    private readonly JavaMethodTable _methods = new();
    private readonly List<JavaCall> _record = new();
    private readonly List<string> _releases = new();
    private readonly List<DesktopNotification> _notifications = new();

    public DesktopJavaShell(JavaShellSettings? settings = null, IDesktopDevice? device = null)
    {
        Settings = settings ?? new JavaShellSettings();
        Device = device ?? new DesktopDevice();
        DesktopDeviceMethods.Add(this, _methods);
        DesktopPublisherMethods.Add(this, _methods);
    }

    public JavaShellSettings Settings { get; }

    public IDesktopDevice Device { get; }

    /// <summary>The activity object handed out as "currentActivity".</summary>
    public DesktopActivity Activity { get; } = new();

    /// <summary>The recorder object handed out by the recorder class's "getInstance".</summary>
    public DesktopVoiceRecorder Recorder { get; } = new();

    /// <summary>True once "hideSplash" was called on the activity, false again after "showSplash".</summary>
    public bool SplashHidden { get; internal set; }

    /// <summary>The text last copied with "copyTextToClipboard"; null before.</summary>
    public string? ClipboardText { get; internal set; }

    /// <summary>True once the publisher's "init" was called.</summary>
    public bool PublisherInitialised { get; internal set; }

    /// <summary>The order id of the last payment ("desktop-order-1", ...); null before the first.</summary>
    public string? LastOrderId { get; internal set; }

    internal int OrderCount { get; set; }

    /// <summary>True once "initSpeechRecognizer" was called on the recorder.</summary>
    public bool SpeechRecognizerReady { get; internal set; }

    /// <summary>The path given to "startListening" while a recording runs; null otherwise.</summary>
    public string? ListeningPath { get; internal set; }

    /// <summary>True once the notification centre's "active" was called.</summary>
    public bool NotificationsActive { get; internal set; }

    /// <summary>The texts of the last "setInvalidNotificationTimeInterval" (start, end); null before.</summary>
    public (string Start, string End)? QuietHours { get; internal set; }

    /// <summary>True after "restartApplication" or "restartApplicationNew": the player may start the program again
    /// after it quit.</summary>
    public bool RelaunchPending { get; internal set; }

    /// <summary>Raised by "restartApplication" and "restartApplicationNew", before the quit message is sent.</summary>
    public event Action? RelaunchRequested;

    /// <summary>The notifications scheduled and not removed, oldest first.</summary>
    public IReadOnlyList<DesktopNotification> Notifications
    {
        get
        {
            lock (_lock) return _notifications.ToArray();
        }
    }

    /// <summary>Every call that reached the shell, oldest first, with its arguments.</summary>
    public IReadOnlyList<JavaCall> Record
    {
        get
        {
            lock (_lock) return _record.ToArray();
        }
    }

    /// <summary>The names of the methods and fields asked for, oldest first ("getAppId", "currentActivity", ...).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_lock) return _record.Select(c => c.Name).ToArray();
        }
    }

    /// <summary>The handles the engine released, oldest first: a class by its name, an object as "object " and the
    /// object's description.</summary>
    public IReadOnlyList<string> Releases
    {
        get
        {
            lock (_lock) return _releases.ToArray();
        }
    }

    /// <summary>Forgets the recorded calls and releases.</summary>
    public void ClearCalls()
    {
        lock (_lock)
        {
            _record.Clear();
            _releases.Clear();
        }
    }

    /// <summary>Makes a shell and registers it with the engine's Java bridge.</summary>
    public static DesktopJavaShell Install(JavaShellSettings? settings = null, IDesktopDevice? device = null)
    {
        var shell = new DesktopJavaShell(settings, device);
        JavaBridge.Register(shell);
        return shell;
    }

    /// <summary>Sends a text to a method of the receiver object, as the phone's shell does with its answers; it is
    /// delivered in the next frame. Any thread.</summary>
    public void Send(string target, string? text) => JavaBridge.SendMessage(Settings.ReceiverObject, target, text);

    /// <summary>The device id when none is set: the MD5 of the machine and user names, in hex.</summary>
    public static string StableDeviceId() =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)));

    /// <summary>Every method the shell answers on a class ("openAlbum(SIII)V", ...).</summary>
    public IReadOnlyList<string> MethodsOf(string className) => _methods.MethodsOf(className).OrderBy(m => m, StringComparer.Ordinal).ToArray();

    public bool TryCallStatic(string className, string methodName, string signature, object?[] args, out object? result, out string error)
    {
        lock (_lock)
        {
            Note(new JavaCall(JavaCallKind.Static, className, methodName, signature, args.ToArray()));
            if (!_methods.HasClass(className) && className != JavaShellClasses.Player)
                return Failed($"ClassNotFoundException: {className}", out result, out error);
            return Dispatch(className, methodName, signature, args, out result, out error);
        }
    }

    public bool TryGetStatic(string className, string fieldName, char kind, out object? result, out string error)
    {
        lock (_lock)
        {
            Note(new JavaCall(JavaCallKind.Field, className, fieldName, kind.ToString(), []));
            if (className == JavaShellClasses.Player && fieldName == "currentActivity" && kind == JavaSignature.Object)
            {
                result = Activity;
                error = "";
                return true;
            }
            if (!_methods.HasClass(className) && className != JavaShellClasses.Player)
                return Failed($"ClassNotFoundException: {className}", out result, out error);
            return Failed($"NoSuchFieldError: {className}.{fieldName} of kind {kind}", out result, out error);
        }
    }

    public bool TryCall(object peer, string methodName, string signature, object?[] args, out object? result, out string error)
    {
        lock (_lock)
        {
            string? className = ReferenceEquals(peer, Activity) ? JavaShellClasses.Activity
                : ReferenceEquals(peer, Recorder) ? JavaShellClasses.VoiceRecorder
                : null;
            Note(new JavaCall(JavaCallKind.Instance, className ?? "?", methodName, signature, args.ToArray()));
            if (className == null)
                return Failed($"NoSuchMethodError: {methodName}{signature} on an object this shell did not hand out", out result, out error);
            return Dispatch(className, methodName, signature, args, out result, out error);
        }
    }

    public void ReleaseClass(string className)
    {
        lock (_lock) _releases.Add(className);
    }

    public void ReleaseObject(object peer)
    {
        lock (_lock) _releases.Add("object " + peer);
    }

    internal void AddNotification(DesktopNotification notification) => _notifications.Add(notification);

    internal void RemoveNotifications() => _notifications.Clear();

    /// <summary>Sends a settings answer after filling its template; an empty text is still sent.</summary>
    internal void Reply(string target, string template, IReadOnlyDictionary<string, string> values) =>
        Send(target, ReplyText.Fill(template, values));

    internal void RequestRelaunch()
    {
        RelaunchPending = true;
        try
        {
            RelaunchRequested?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Whether a file path lies inside one of the writable folders.</summary>
    internal bool IsWritable(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        IEnumerable<string> roots = Settings.WritableFolders.Count > 0
            ? Settings.WritableFolders
            : [Application.persistentDataPath, Application.temporaryCachePath];
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        StringComparison compare = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (string root in roots)
        {
            if (string.IsNullOrEmpty(root))
                continue;
            string top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
            if (full.StartsWith(top, compare))
                return true;
        }
        return false;
    }

    private bool Dispatch(string className, string methodName, string signature, object?[] args, out object? result, out string error)
    {
        if (!_methods.TryGet(className, methodName, signature, out Func<object?[], object?> handler))
            return Failed($"NoSuchMethodError: {className}.{methodName}{signature}", out result, out error);
        try
        {
            result = handler(args);
        }
        catch (Exception e)
        {
            // The type only: a message could carry an argument.
            return Failed($"{className}.{methodName}{signature} failed with {e.GetType().Name}", out result, out error);
        }
        error = "";
        return true;
    }

    private void Note(JavaCall call)
    {
        _record.Add(call);
        if (Settings.TraceCalls)
            Debug.Log("Java shell: " + call);
    }

    private static bool Failed(string reason, out object? result, out string error)
    {
        result = null;
        error = reason;
        return false;
    }
}
