using Engine;
using Raylib_cs;

namespace Client.Tests.UI.Text;

/// <summary>One small hidden raylib window for the rich-text window tests, opened for the first and closed after the
/// last; without a display it stays closed.</summary>
public sealed class TextWindowFixture : IDisposable
{
    public TextWindowFixture()
    {
        if (!TextWindowFactAttribute.HasDisplay)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(256, 256, "rich text tests");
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
