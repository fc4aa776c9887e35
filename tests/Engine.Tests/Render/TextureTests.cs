/*
 * Checks that pixels given to a Texture2D come back unchanged through raw bytes and PNG files,
 * with row 0 at the bottom. Input or access that is refused gives false or an empty result and an
 * error in Debug.Entries, and the tests look for both. The last test turns to RenderTexture, whose
 * size is fixed between Create and Release.
 */
namespace Engine.Tests.Render;

/// <summary>Pixels of textures on the CPU side: raw data, PNG files and readability.</summary>
public sealed class TextureTests : HeadlessTestBase
{
    [Fact]
    public void Half_float_raw_data_reads_back_exactly_bottom_row_first()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGBAHalf, false, true);
        var raw = new byte[32];
        float[] values = { 0.5f, -2f, 1024f, 0.0009765625f };
        // A pixel is four halves of 2 bytes, so offset 8 is pixel (1, 0), the second of the bottom
        // row. The four values are exact in half precision (0.0009765625 is 2 to the power -10),
        // which lets the test compare without a tolerance.
        for (int i = 0; i < 4; i++)
            BitConverter.TryWriteBytes(raw.AsSpan(8 + 2 * i), BitConverter.HalfToUInt16Bits((Half)values[i]));

        Assert.True(t.LoadRawTextureData(raw));

        Color p = t.GetPixel(1, 0);
        Assert.Equal(values, new[] { p.r, p.g, p.b, p.a });
        Assert.Equal(raw, t.GetRawTextureData());
    }

    [Fact]
    public void Raw_data_of_the_wrong_size_is_refused()
    {
        var t = new Texture2D(4, 4, TextureFormat.RGBAHalf, false);
        // 4 x 4 pixels of 8 bytes need 128 bytes, so this array is one byte short.
        Assert.False(t.LoadRawTextureData(new byte[4 * 4 * 8 - 1]));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("127 bytes given, 128 needed"));
    }

    [Theory]
    [InlineData(TextureFormat.ARGB32, new byte[] { 40, 10, 20, 30 })]
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40 })]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30 })]
    public void Eight_bit_raw_data_is_read_in_its_own_channel_order(TextureFormat format, byte[] pixel)
    {
        var t = new Texture2D(1, 1, format, false);
        Assert.True(t.LoadRawTextureData(pixel));
        Color32 c = t.GetPixels32()[0];
        Assert.Equal((10, 20, 30), (c.r, c.g, c.b));
        // RGB24 stores no alpha, so it reads back as opaque 255; the other two rows carry 40.
        Assert.Equal(format == TextureFormat.RGB24 ? 255 : 40, c.a);
        Assert.Equal(pixel, t.GetRawTextureData());
    }

    [Fact]
    public void A_png_round_trip_keeps_the_pixels_and_the_bottom_row_at_v_zero()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        t.SetPixels32(new[]
        {
            new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255),
            new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128),
        });
        byte[] png = t.EncodeToPNG();
        Assert.Equal(0x89, png[0]);

        // Starts as 1 x 1 to show that LoadImage takes the size from the picture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));

        Assert.Equal((2, 2), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        // In a texture 2 pixels wide and high, 0.25 is the centre of the first column and row, so
        // filtering mixes in no neighbour and the red of pixel (0, 0) comes out exact.
        Assert.Equal(Color.red, back.GetPixelBilinear(0.25f, 0.25f));
    }

    [Fact]
    public void The_first_row_of_a_png_file_is_the_top_of_the_texture()
    {
        // A 1 x 2 PNG whose first (top) row is red and second row blue, encoded by hand.
        var t = new Texture2D(1, 2, TextureFormat.RGBA32, false);
        t.SetPixel(0, 0, Color.blue);
        t.SetPixel(0, 1, Color.red);
        byte[] png = t.EncodeToPNG();
        var decoded = ImageCodecProbe.TopRowFirst(png);
        // Red was set at y = 1, the top of the texture, so it must come first in the file.
        Assert.Equal(new Color32(255, 0, 0, 255), decoded[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), decoded[1]);
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_leave_the_texture_as_it_was()
    {
        var t = new Texture2D(3, 3);
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        Assert.Equal(3, t.width);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("not a PNG"));
    }

    [Fact]
    public void An_unreadable_texture_refuses_pixel_access()
    {
        var t = new Texture2D(2, 2);
        t.Apply(false, makeNoLongerReadable: true);
        Assert.False(t.isReadable);
        Assert.Empty(t.GetPixels());
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("not readable"));
    }

    [Fact]
    public void A_render_texture_cannot_change_shape_while_created()
    {
        var rt = new RenderTexture(16, 16, 24);
        rt.Create();
        rt.width = 32;
        // The assignment is ignored while the texture is created; the same one takes effect after
        // Release.
        Assert.Equal(16, rt.width);
        rt.Release();
        rt.width = 32;
        Assert.Equal(32, rt.width);
        Assert.True(rt.hasStencil);
        Assert.False(new RenderTexture(8, 8, 16).hasStencil);
    }
}
