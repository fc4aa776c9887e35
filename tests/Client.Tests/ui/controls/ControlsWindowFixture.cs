using Engine;
using Raylib_cs;

namespace Client.Tests.UI.Controls;

/// <summary>
/// A hidden raylib window of 1280 × 720 (the screen size the pixel tests place their UI for) for the controls' pixel tests, opened when the first of them runs and closed after the
/// last (raylib allows one window per process; one opened by someone else is used and left open). Without a
/// display it stays closed and the tests are skipped.
/// </summary>
public sealed class ControlsWindowFixture : IDisposable
{
    private readonly bool _opened;

    public ControlsWindowFixture()
    {
        if (!ControlsWindowFactAttribute.HasDisplay)
            return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(1280, 720, "controls pixel tests");
            if (!Raylib.IsWindowReady())
                return;
            _opened = true;
        }
        Device = RenderSystem.InitWindowed();
    }

    public RaylibRenderDevice? Device { get; }

    public void Dispose()
    {
        RenderSystem.Headless();
        if (_opened && Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }
}
