namespace Client.Tests.UI.Controls;

/// <summary>A test that needs a display (Xvfb); skipped, not failed, when DISPLAY is not set.</summary>
public sealed class ControlsWindowFactAttribute : FactAttribute
{
    public ControlsWindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "no display (DISPLAY is not set)";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
