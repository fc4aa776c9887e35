namespace Client.Tests.UI.Text;

/// <summary>A test that draws in a window (Xvfb in CI); skipped, not failed, when DISPLAY is not set.</summary>
public sealed class TextWindowFactAttribute : FactAttribute
{
    public TextWindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "no display (DISPLAY is not set)";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
