namespace Player.Tests;

/// <summary>A table of cases that needs a display (the test command starts Xvfb); skipped when none is set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
            Skip = "no display";
    }
}
