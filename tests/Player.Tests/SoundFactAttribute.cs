namespace Player.Tests;

/// <summary>A test that plays through a private sound server in a window: skipped, with the reason, without a display or the server's programs.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display";
        else if (PrivateSoundServer.Missing() is string missing)
            Skip = missing;
    }
}
