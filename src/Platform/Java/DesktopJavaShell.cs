using Engine;

namespace Platform.Java;

/// <summary>
/// The desktop stand-in for the phone's Java shell. It answers the engine's player class (its static field
/// "currentActivity") and, on that activity, the app information of <see cref="JavaShellSettings"/>:
/// "getPackageName", "getAppVersion", "getAppId", "getAppVersionName", and "hideSplash" (which only notes that the
/// splash is gone). Every other class, field or method is unknown and answered as a failed call. Every call that
/// reaches the shell is recorded in <see cref="Calls"/>, in order. Thread-safe.
/// </summary>
public sealed class DesktopJavaShell : IJavaShell
{
    private readonly object _lock = new();
    private readonly List<string> _calls = new();

    public DesktopJavaShell(JavaShellSettings? settings = null)
    {
        Settings = settings ?? new JavaShellSettings();
    }

    public JavaShellSettings Settings { get; }

    /// <summary>The activity object handed out as "currentActivity".</summary>
    public DesktopActivity Activity { get; } = new();

    /// <summary>True once "hideSplash" was called on the activity.</summary>
    public bool SplashHidden { get; private set; }

    /// <summary>The names of the methods and fields asked for, oldest first ("getAppId", "currentActivity", ...).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_lock) return _calls.ToArray();
        }
    }

    /// <summary>Forgets the recorded calls.</summary>
    public void ClearCalls()
    {
        lock (_lock) _calls.Clear();
    }

    /// <summary>Makes a shell from the settings and registers it with the engine's Java bridge.</summary>
    public static DesktopJavaShell Install(JavaShellSettings? settings = null)
    {
        var shell = new DesktopJavaShell(settings);
        JavaBridge.Register(shell);
        return shell;
    }

    public bool TryCallStatic(string className, string methodName, object?[] args, out object? result, out string error)
    {
        Record(methodName);
        result = null;
        error = $"the class {className} has no static method {methodName}";
        return false;
    }

    public bool TryGetStatic(string className, string fieldName, out object? result, out string error)
    {
        Record(fieldName);
        if (className == JavaBridge.PlayerClassName && fieldName == "currentActivity")
        {
            result = Activity;
            error = "";
            return true;
        }
        result = null;
        error = $"the class {className} has no static field {fieldName}";
        return false;
    }

    public bool TryCall(object peer, string methodName, object?[] args, out object? result, out string error)
    {
        Record(methodName);
        result = null;
        error = "";
        if (!ReferenceEquals(peer, Activity))
        {
            error = $"the object {peer} has no method {methodName}";
            return false;
        }
        if (args.Length != 0)
        {
            error = $"the activity has no method {methodName} taking {args.Length} arguments";
            return false;
        }
        switch (methodName)
        {
            case "getPackageName":
                result = Settings.PackageName;
                return true;
            case "getAppVersion":
                result = Settings.FeatureLevel;
                return true;
            case "getAppId":
                result = Settings.AppId;
                return true;
            case "getAppVersionName":
                result = Settings.VersionName;
                return true;
            case "hideSplash":
                SplashHidden = true;
                return true;
            default:
                error = $"the activity has no method {methodName}";
                return false;
        }
    }

    private void Record(string name)
    {
        lock (_lock) _calls.Add(name);
    }
}
