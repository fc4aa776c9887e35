/*
 * Decoding recognises the format from the leading bytes, lets raylib load it, then converts to
 * four-byte RGBA, flips the rows and copies the pixels to a managed array. Encoding runs the other
 * way on a flipped copy and always produces PNG. Native images and buffers are released here, so
 * callers only ever hold managed arrays.
 */
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine;

/// <summary>
/// Picture files to pixels and back, through raylib's image loader (CPU only: no window is needed). Decoded
/// pixels are RGBA bytes with the bottom row first, as textures keep them.
/// </summary>
internal static unsafe class ImageCodec
{
    /// <summary>
    /// On failure it returns false with a reason in error, zero sizes and an empty array, so the
    /// out values can be read either way.
    /// </summary>
    public static bool TryDecode(byte[]? data, out int width, out int height, out byte[] rgba, out string error)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        error = "";
        // The length test comes first so that the signature bytes below can be indexed.
        if (data == null || data.Length < 8)
        {
            error = "no picture data";
            return false;
        }
        // raylib picks its loader by file extension, so the first two bytes are mapped to one:
        // 0xFF 0xD8 gives ".jpg". An unknown start leaves it empty and is refused before any
        // native call.
        string type = data[0] == 0x89 && data[1] == (byte)'P' ? ".png"
            : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg"
            : data[0] == (byte)'B' && data[1] == (byte)'M' ? ".bmp"
            : data[0] == (byte)'q' && data[1] == (byte)'o' ? ".qoi"
            : "";
        if (type.Length == 0)
        {
            error = "the bytes are not a PNG picture";
            return false;
        }
        RaylibLog.Quiet();
        RlImage image = Raylib.LoadImageFromMemory(type, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            error = $"the {type[1..].ToUpperInvariant()} picture cannot be decoded";
            return false;
        }
        try
        {
            // Format and flip change the image in place, and the conversion must precede the copy,
            // which counts four bytes per pixel: 2 by 3 pixels give 24 bytes.
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(&image);
            width = image.Width;
            height = image.Height;
            rgba = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>PNG bytes of RGBA pixels given bottom row first.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        RaylibLog.Quiet();
        fixed (byte* p = rgba)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The first image only points into the caller's pinned array, so the flip is done on a
            // native copy. That leaves the caller's pixels as they were, and only the copy is
            // unloaded.
            RlImage flipped = Raylib.ImageCopy(image);
            try
            {
                Raylib.ImageFlipVertical(&flipped);
                int size = 0;
                byte* png;
                // The native side reads a C string, hence the explicit terminating zero.
                fixed (byte* ext = ".png\0"u8)
                    png = Raylib.ExportImageToMemory(flipped, (sbyte*)ext, &size);
                if (png == null || size <= 0)
                    return Array.Empty<byte>();
                // The bytes must be copied out before the native buffer is freed.
                var result = new ReadOnlySpan<byte>(png, size).ToArray();
                Raylib.MemFree(png);
                return result;
            }
            finally
            {
                Raylib.UnloadImage(flipped);
            }
        }
    }
}
