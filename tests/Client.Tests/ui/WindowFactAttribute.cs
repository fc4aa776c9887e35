namespace Client.Tests.UI;

/// <summary>A test that needs a display (Xvfb in CI); skipped, not failed, when DISPLAY is not set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "no display (DISPLAY is not set)";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
