namespace Platform.Java;

/// <summary>The desktop stand-in of the Android activity the game runs in: the peer of the engine's
/// "currentActivity" object.</summary>
public sealed class DesktopActivity
{
    internal DesktopActivity() { }

    public override string ToString() => "desktop activity";
}
