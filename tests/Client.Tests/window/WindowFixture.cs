using Engine;
using Raylib_cs;

namespace Client.Tests;

/// <summary>
/// The one hidden raylib window of this test assembly (raylib allows one per process, and a window closed and opened
/// again leaves earlier uploads pointing into a dead context), opened by the first drawing test and kept until the
/// process ends. Each collection that uses it gets a fresh render device. Without a display nothing is opened and the
/// window tests are skipped.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (!WindowFactAttribute.HasDisplay)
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

    /// <summary>The device drawing into the window, or null when there is no window.</summary>
    public RaylibRenderDevice? Device { get; }

    public void Dispose() => RenderSystem.Headless();
}
