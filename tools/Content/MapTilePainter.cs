using Engine;

namespace Content;

/// <summary>
/// The generated art of a map picture: every 512 × 512 tile in a colour of its own (by row and column), a grid
/// line every 64 pixels, a darker band along the tile's edges and the tile's "row col" in large digits in its
/// middle. The whole picture is one function of its pixels, so a tile and the small whole-map picture agree.
/// Pixels are given with y from the bottom of the picture (row 0 is the bottom row of tiles), as textures keep
/// them. Also the far background: a dusky gradient with faint speckles.
/// </summary>
public static class MapTilePainter
{
    public const int TileSize = 512;

    // 3 × 5 digit glyphs, top row first, one bit per pixel (bit 2 is the left column).
    private static readonly int[][] s_digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    private const int GlyphScale = 24;

    /// <summary>The colour that fills tile (row, col) between its lines and digits.</summary>
    public static Color32 BaseColor(int row, int col) =>
        new((byte)(60 + 45 * (col % 4)), (byte)(80 + 55 * (row % 3)), (byte)(170 - 40 * ((row + col) % 3)), 255);

    /// <summary>The pixels of tile (row, col), bottom row first; pixels beyond the picture are dark grey.</summary>
    public static Color32[] Tile(int row, int col, int pictureWidth, int pictureHeight)
    {
        var pixels = new Color32[TileSize * TileSize];
        string label = $"{row} {col}";
        for (int y = 0; y < TileSize; y++)
        {
            for (int x = 0; x < TileSize; x++)
            {
                int px = col * TileSize + x, py = row * TileSize + y;
                pixels[y * TileSize + x] = px < pictureWidth && py < pictureHeight
                    ? TilePixel(row, col, x, y, label)
                    : new Color32(40, 40, 40, 255);
            }
        }
        return pixels;
    }

    /// <summary>The whole picture shrunk by <paramref name="factor"/> (each pixel the picture pixel at its middle).</summary>
    public static Color32[] Small(int pictureWidth, int pictureHeight, int factor, out int width, out int height)
    {
        width = Math.Max(1, pictureWidth / factor);
        height = Math.Max(1, pictureHeight / factor);
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int px = x * factor + factor / 2, py = y * factor + factor / 2;
                int row = py / TileSize, col = px / TileSize;
                pixels[y * width + x] = TilePixel(row, col, px % TileSize, py % TileSize, $"{row} {col}");
            }
        }
        return pixels;
    }

    /// <summary>The far background picture, bottom row first.</summary>
    public static Color32[] Background(int id, int width, int height)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            float t = (float)y / Math.Max(1, height - 1);
            for (int x = 0; x < width; x++)
            {
                uint hash = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(id * 83492791);
                hash ^= hash >> 13;
                hash *= 0x5bd1e995;
                hash ^= hash >> 15;
                int speck = (hash & 0xFF) > 250 ? 60 : 0;
                pixels[y * width + x] = new Color32((byte)(30 + 40 * t + speck), (byte)(25 + 30 * t + speck),
                    (byte)(60 + 80 * t + speck), 255);
            }
        }
        return pixels;
    }

    private static Color32 TilePixel(int row, int col, int x, int y, string label)
    {
        if (OnLabel(label, x, TileSize - 1 - y))
            return new Color32(250, 250, 245, 255);
        Color32 c = BaseColor(row, col);
        bool edge = x < 4 || y < 4 || x >= TileSize - 4 || y >= TileSize - 4;
        bool line = x % 64 == 0 || y % 64 == 0;
        if (edge)
            return Scale(c, 0.45f);
        return line ? Scale(c, 0.7f) : c;
    }

    // Whether (x, y from the top) of a tile falls on its centred label.
    private static bool OnLabel(string label, int x, int top)
    {
        int glyphWidth = 4 * GlyphScale;
        int width = label.Length * glyphWidth - GlyphScale, height = 5 * GlyphScale;
        int left = (TileSize - width) / 2, upper = (TileSize - height) / 2;
        int lx = x - left, ly = top - upper;
        if (lx < 0 || ly < 0 || lx >= width || ly >= height)
            return false;
        int index = lx / glyphWidth, gx = lx % glyphWidth / GlyphScale, gy = ly / GlyphScale;
        char ch = label[index];
        if (gx > 2 || ch < '0' || ch > '9')
            return false;
        return (s_digits[ch - '0'][gy] >> (2 - gx) & 1) != 0;
    }

    private static Color32 Scale(Color32 c, float f) => new((byte)(c.r * f), (byte)(c.g * f), (byte)(c.b * f), c.a);
}
