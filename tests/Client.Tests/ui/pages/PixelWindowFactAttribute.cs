namespace Client.Tests.UI;

/// <summary>A test that draws into a window; skipped, not failed, when DISPLAY is not set.</summary>
public sealed class PixelWindowFactAttribute : FactAttribute
{
    public PixelWindowFactAttribute()
    {
        if (!PixelWindow.HasDisplay) Skip = "no display (DISPLAY is not set)";
    }
}
