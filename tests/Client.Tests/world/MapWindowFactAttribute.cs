namespace Client.Tests.World;

/// <summary>A map test that draws into a window (Xvfb in CI); skipped, not failed, when DISPLAY is not set.</summary>
public sealed class MapWindowFactAttribute : FactAttribute
{
    public MapWindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "no display (DISPLAY is not set)";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
