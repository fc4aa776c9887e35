using Raylib_cs;

namespace Engine;

/// <summary>
/// The screens attached to the machine. With the window open, one display per monitor the window system reports,
/// the first being the one the window is on; headless there is one display, of the screen's size. The game draws
/// into the window on the main display: its rendering size is the window's.
/// </summary>
public sealed class Display
{
    private readonly int _monitor;

    private Display(int monitor) => _monitor = monitor;

    /// <summary>The displays, the main one first.</summary>
    public static Display[] displays
    {
        get
        {
            if (!Raylib.IsWindowReady()) return [new Display(-1)];
            int count = Math.Max(1, Raylib.GetMonitorCount());
            int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, count - 1);
            var list = new List<Display> { new(current) };
            for (int i = 0; i < count; i++)
                if (i != current) list.Add(new Display(i));
            return list.ToArray();
        }
    }

    /// <summary>The display the window is on.</summary>
    public static Display main => displays[0];

    /// <summary>The display's own width in pixels (the screen's width headless).</summary>
    public int systemWidth => _monitor >= 0 && Raylib.IsWindowReady() ? Raylib.GetMonitorWidth(_monitor) : Screen.width;

    public int systemHeight => _monitor >= 0 && Raylib.IsWindowReady() ? Raylib.GetMonitorHeight(_monitor) : Screen.height;

    /// <summary>The size the game draws at on this display: the window's on the main display, 0 on the others.</summary>
    public int renderingWidth => IsMain ? Screen.width : 0;

    public int renderingHeight => IsMain ? Screen.height : 0;

    /// <summary>Whether the game draws on this display (the main one only).</summary>
    public bool active => IsMain;

    /// <summary>The display's refresh rate in hertz (0 when unknown).</summary>
    internal int refreshRate => _monitor >= 0 && Raylib.IsWindowReady() ? Raylib.GetMonitorRefreshRate(_monitor) : 0;

    private bool IsMain => _monitor < 0 || !Raylib.IsWindowReady() || _monitor == Math.Max(0, Raylib.GetCurrentMonitor());
}
