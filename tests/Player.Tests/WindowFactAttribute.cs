namespace Player.Tests;

/// <summary>A test that needs a display (the test command starts Xvfb); skipped when none is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
            Skip = "no display";
    }
}
