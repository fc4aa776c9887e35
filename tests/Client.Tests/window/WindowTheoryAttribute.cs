namespace Client.Tests;

/// <summary>A table of cases that needs a display; skipped when DISPLAY is not set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
            Skip = "no display (DISPLAY is not set)";
    }
}
