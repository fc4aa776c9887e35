using Engine;
using Raylib_cs;

namespace Client.Tests.UI.Controls;

/// <summary>
/// The hidden raylib window for the controls' pixel tests: the one window of the process (raylib allows one, and a
/// window closed and opened again leaves earlier uploads pointing into a dead context), opened here when nobody has
/// opened it yet and kept until the process ends. The tests draw into their own targets, so the window's size does
/// not matter. Without a display nothing is opened and the tests are skipped.
/// </summary>
public sealed class ControlsWindowFixture : IDisposable
{
    public ControlsWindowFixture()
    {
        if (!ControlsWindowFactAttribute.HasDisplay)
            return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(320, 180, "client drawing tests");
            if (!Raylib.IsWindowReady())
                return;
        }
        Device = RenderSystem.InitWindowed();
    }

    public RaylibRenderDevice? Device { get; }

    public void Dispose() => RenderSystem.Headless();
}
