/*
 * Paints small pictures pixel by pixel into a colour array and turns it into PNG bytes. Frame
 * draws one step of an animated face and Picture one still shape; both choose each pixel's colour
 * from its position alone, then hand the array to Encode. No state is kept between calls, so
 * frames can be drawn in any order. The divisions by frame count and size rely on the minimums
 * EmotionSheet enforces.
 */
using Engine;

namespace Content;

/// <summary>
/// Draws the generated pictures as PNG: emoticon frames (a round face with eyes and a smile that bounces, blinks,
/// spins a highlight or pulses over its frames) and the shapes of sprite bundles (coin, gem, box). The same design
/// always gives the same bytes.
/// </summary>
public static class EmotionArt
{
    private static readonly Color32 Clear = new(0, 0, 0, 0);
    private static readonly Color32 Ink = new(40, 24, 16, 255);
    private static readonly Color32 Shine = new(255, 255, 255, 255);

    /// <summary>Frame <paramref name="frame"/> of an emoticon, <paramref name="size"/> pixels square.</summary>
    public static byte[] Frame(EmoticonDesign design, int frame, int size)
    {
        var px = new Color32[size * size];
        // Frames spread evenly over one turn without repeating the start, so the loop closes
        // smoothly: 4 frames give 0, a quarter, a half and three quarters.
        float phase = 2f * MathF.PI * frame / design.Frames;
        float c = size / 2f;
        // Rounded to whole pixels, so the outline keeps its shape while moving: at size 32 the
        // peak of 2.56 becomes 3.
        float dy = design.Motion == "bounce" ? MathF.Round(MathF.Sin(phase) * size * 0.08f) : 0f;
        float r = size * 0.42f * (design.Motion == "pulse" ? 0.85f + 0.15f * MathF.Sin(phase) : 1f);
        // Only the last frame shuts the eyes; a single-frame blink is therefore always shut.
        bool closed = design.Motion == "blink" && frame == design.Frames - 1;
        float cy = c + dy;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                Color32 colour = Clear;
                if (Distance(fx, fy, c, cy) <= r)
                {
                    colour = design.Colour;
                    // Eyes: round dots, or thin lines while blinking.
                    foreach (float ex in new[] { c - 0.16f * size, c + 0.16f * size })
                    {
                        float ey = cy + 0.1f * size;
                        if (closed ? MathF.Abs(fy - ey) < 0.04f * size && MathF.Abs(fx - ex) < 0.08f * size : Distance(fx, fy, ex, ey) < 0.07f * size)
                            colour = Ink;
                    }
                    float d = Distance(fx, fy, c, cy + 0.02f * size);
                    // A ring cut off just below the centre leaves its lower arc as the smile;
                    // smaller y is lower, as the eyes sit above cy.
                    if (fy < cy - 0.06f * size && d > 0.2f * size && d < 0.27f * size)
                        colour = Ink;
                    // Tested last, so the highlight covers an eye or the smile where they meet.
                    if (design.Motion == "spin" && Distance(fx, fy, c + MathF.Cos(phase) * r * 0.7f, cy + MathF.Sin(phase) * r * 0.7f) < 0.08f * size)
                        colour = Shine;
                }
                px[y * size + x] = colour;
            }
        return Encode(size, size, px);
    }

    /// <summary>A sprite's picture at its own size.</summary>
    public static byte[] Picture(SpriteDesign design)
    {
        int w = design.Width, h = design.Height;
        var px = new Color32[w * h];
        float cx = w / 2f, cy = h / 2f;
        Color32 dark = Scale(design.Colour, 0.6f), light = Scale(design.Colour, 1.25f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Both axes run from -1 to 1 whatever the size, so a 64 by 37 coin becomes an
                // ellipse.
                float u = (x + 0.5f - cx) / cx, v = (y + 0.5f - cy) / cy;
                px[y * w + x] = design.Shape switch
                {
                    "coin" => u * u + v * v > 1f ? Clear : u * u + v * v > 0.6f ? dark : design.Colour,
                    "gem" => MathF.Abs(u) + MathF.Abs(v) > 1f ? Clear : v > 0f ? light : design.Colour,
                    _ => MathF.Max(MathF.Abs(u), MathF.Abs(v)) > 0.8f ? dark : design.Colour,
                };
            }
        return Encode(w, h, px);
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>
    /// Capping before the cast keeps bright channels within a byte: 230 × 1.25 = 287.5 gives 255.
    /// </summary>
    private static Color32 Scale(Color32 c, float f) =>
        new((byte)Math.Min(255, c.r * f), (byte)Math.Min(255, c.g * f), (byte)Math.Min(255, c.b * f), c.a);

    private static byte[] Encode(int w, int h, Color32[] px)
    {
        var texture = new Texture2D(w, h, TextureFormat.RGBA32, false);
        texture.SetPixels32(px);
        byte[] png = texture.EncodeToPNG();
        Engine.Object.DestroyImmediate(texture);
        return png;
    }
}
