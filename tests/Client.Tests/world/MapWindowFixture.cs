using Engine;
using Raylib_cs;

namespace Client.Tests.World;

/// <summary>One small hidden raylib window for the map's drawing tests, opened for the first and closed after the
/// last; without a display it stays closed and the tests are skipped.</summary>
public sealed class MapWindowFixture : IDisposable
{
    public MapWindowFixture()
    {
        if (!MapWindowFactAttribute.HasDisplay)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "map drawing tests");
        if (Raylib.IsWindowReady())
            Device = RenderSystem.InitWindowed();
    }

    public RaylibRenderDevice? Device { get; }

    public void Dispose()
    {
        RenderSystem.Headless();
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }
}
