using Raylib_cs;

namespace Engine.Tests.Render;

/// <summary>Decodes a PNG with raylib directly, rows in file order (top first), to check what the engine flips.</summary>
internal static unsafe class ImageCodecProbe
{
    public static Color32[] TopRowFirst(byte[] png)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var span = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            return span.ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
