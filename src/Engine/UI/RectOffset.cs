/*
 * Holds whole-number insets for four sides and grows or shrinks a rectangle by them, summing
 * opposite sides on each read so a changed field counts at once.
 */
namespace Engine;

/// <summary>Insets on the four sides of a rectangle (the padding of layout groups).</summary>
[Serializable]
public class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;

    /// <summary>
    /// Only left and bottom shift the origin, while the size takes both sums: insets l 1, r 2, t 3,
    /// b 4 turn (10, 10, 20, 20) into (9, 6, 23, 27).
    /// </summary>
    public Rect Add(Rect rect) => new(rect.x - left, rect.y - bottom, rect.width + horizontal, rect.height + vertical);

    /// <summary>
    /// The size is not clamped here: width 5 less a horizontal of 8 gives -3.
    /// </summary>
    public Rect Remove(Rect rect) => new(rect.x + left, rect.y + bottom, rect.width - horizontal, rect.height - vertical);

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
