using Engine;
using Raylib_cs;

namespace Client.Tests.UI;

/// <summary>
/// One small hidden raylib window for the window tests (raylib allows one per process), opened when the first
/// window test runs and closed after the last. The tests draw into render textures, so the window's own size does
/// not matter. Without a display it stays closed and the tests are skipped.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (!WindowFactAttribute.HasDisplay)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(256, 256, "client window tests");
        if (!Raylib.IsWindowReady())
            return;
        Device = RenderSystem.InitWindowed();
    }

    /// <summary>The device drawing into the window, or null when no window could be opened.</summary>
    public RaylibRenderDevice? Device { get; }

    public void Dispose()
    {
        RenderSystem.Headless();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }
}
