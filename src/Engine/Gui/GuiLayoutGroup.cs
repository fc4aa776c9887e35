namespace Engine;

/// <summary>
/// One layout group of the immediate-mode layout: its rectangle (in the coordinates of the scroll view it lies in),
/// whether it stacks its controls down or across, where the next one goes, and how far its content reached.
/// </summary>
internal sealed class GuiLayoutGroup
{
    public Rect Area;
    public bool Horizontal;
    public Vector2 Cursor;
    public float Extent;
    public float Across;

    /// <summary>A scroll view that ends with this group: its id (-1 for none).</summary>
    public int ScrollId = -1;

    public GuiLayoutGroup(Rect area, bool horizontal) => Reset(area, horizontal);

    /// <summary>Makes this an empty group over <paramref name="area"/> (groups are reused from frame to frame).</summary>
    public void Reset(Rect area, bool horizontal)
    {
        Area = area;
        Horizontal = horizontal;
        Cursor = new Vector2(area.x, area.y);
        Extent = 0f;
        Across = 0f;
        ScrollId = -1;
    }

    /// <summary>The next control's rectangle, of the given size (null: fill the group across).</summary>
    public Rect Next(float? width, float height, float naturalWidth)
    {
        Rect r;
        if (Horizontal)
        {
            float w = width ?? naturalWidth;
            r = new Rect(Cursor.x, Cursor.y, w, height);
            Cursor.x += w + GUI.Spacing;
        }
        else
        {
            float w = width ?? Math.Max(0f, Area.xMax - Cursor.x);
            r = new Rect(Cursor.x, Cursor.y, w, height);
            Cursor.y += height + GUI.Spacing;
        }
        Extent = Horizontal ? Cursor.x - Area.x : Cursor.y - Area.y;
        Across = Math.Max(Across, Horizontal ? height : r.width);
        return r;
    }

    /// <summary>What is left of the group from the cursor on.</summary>
    public Rect Rest => new(Cursor.x, Cursor.y, Math.Max(0f, Area.xMax - Cursor.x), Math.Max(0f, Area.yMax - Cursor.y));
}
