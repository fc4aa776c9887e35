namespace Engine;

/// <summary>
/// The screen (the player's window). The player sets the size as the window changes; headless it is 1280 × 720.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display (96 on the desktop).</summary>
    public static float dpi { get; set; } = 96f;

    /// <summary>Seconds before the device dims; <see cref="SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static bool fullScreen
    {
        get => fullScreenMode != FullScreenMode.Windowed;
        set => fullScreenMode = value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
    }

    /// <summary>How the game asks the window to cover the screen (the desktop player keeps its window as opened).</summary>
    public static FullScreenMode fullScreenMode { get; set; } = FullScreenMode.Windowed;

    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>The area not covered by notches and bars: the whole screen on the desktop.</summary>
    public static Rect safeArea => new(0f, 0f, width, height);

    /// <summary>Sets the screen size (the player calls this when the window changes).</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) return;
        Screen.width = width;
        Screen.height = height;
        fullScreen = fullscreen;
    }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = 96f;
        sleepTimeout = SleepTimeout.SystemSetting;
        fullScreenMode = FullScreenMode.Windowed;
        orientation = ScreenOrientation.LandscapeLeft;
    }
}
