using Engine;
using Raylib_cs;

namespace Client.Tests.Render;

/// <summary>
/// A small hidden raylib window for the skinning window tests (raylib allows one per process). A window that is
/// already open is used as it is and left open; one opened here is closed after the last test. Without a display
/// nothing is opened and the tests are skipped.
/// </summary>
public sealed class SkinningWindowFixture : IDisposable
{
    private readonly bool _opened;

    public SkinningWindowFixture()
    {
        if (!WindowFactAttribute.HasDisplay)
            return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(128, 128, "skinning tests");
            _opened = Raylib.IsWindowReady();
            if (!_opened)
                return;
        }
        Device = RenderSystem.InitWindowed();
    }

    /// <summary>The device drawing into the window, or null when there is no window.</summary>
    public RaylibRenderDevice? Device { get; }

    public void Dispose()
    {
        RenderSystem.Headless();
        if (_opened && Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }
}
