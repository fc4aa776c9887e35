using Engine;
using Raylib_cs;

namespace Client.Tests.UI;

/// <summary>
/// One small hidden raylib window for the widget pixel tests (raylib allows one per process; an open one is
/// reused). Without a display it stays closed and the tests are skipped.
/// </summary>
public sealed class PixelWindow : IDisposable
{
    private readonly bool _opened;

    public PixelWindow()
    {
        if (!HasDisplay) return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(256, 256, "widget pixel tests");
            _opened = Raylib.IsWindowReady();
            if (!_opened) return;
        }
        Device = RenderSystem.InitWindowed();
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The device drawing into the window, or null when no window could be opened.</summary>
    public RaylibRenderDevice? Device { get; }

    public void Dispose()
    {
        RenderSystem.Headless();
        if (_opened && Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
