using System.Diagnostics.CodeAnalysis;

namespace Platform.Nav;

/// <summary>
/// Builds a <see cref="NavMesh"/> from a walkability grid. Cell (col, row) covers x from
/// OriginX + col × CellWidth and z from OriginZ + row × CellDepth, one cell in size, at its own height
/// (0 unless set). Walkable cells of equal height are merged greedily into rectangles: from the first free
/// cell in row order, as far along x as it goes, then as far along z as the whole span goes, each side at most
/// <see cref="MaxCellsPerSide"/> cells. Rectangles are linked across every stretch of side they share; where
/// a neighbour's corner touches a side in its middle, the side is split there, so each edge meets one
/// neighbour or none. Sides between cells whose heights differ by more than <see cref="MaxStep"/> stay walls.
/// The same grid always gives the same mesh, byte for byte.
/// </summary>
public sealed class NavMeshBuilder
{
    private readonly bool[] _walkable;
    private readonly float[] _heights;

    public NavMeshBuilder(int columns, int rows, float cellWidth, float cellDepth)
    {
        Columns = columns;
        Rows = rows;
        CellWidth = cellWidth;
        CellDepth = cellDepth;
        int cells = columns > 0 && rows > 0 && (long)columns * rows <= int.MaxValue ? columns * rows : 0;
        _walkable = new bool[cells];
        _heights = new float[cells];
    }

    public int Columns { get; }
    public int Rows { get; }
    public float CellWidth { get; }
    public float CellDepth { get; }
    public float OriginX { get; set; }
    public float OriginZ { get; set; }

    /// <summary>Largest height difference between two cells that are still linked; default 1 unit.</summary>
    public float MaxStep { get; set; } = 1f;

    /// <summary>Longest side of a merged rectangle in cells (1 to 256, default 32).</summary>
    public int MaxCellsPerSide { get; set; } = 32;

    /// <summary>
    /// A builder from text rows, one string per row of cells (the first string is row 0, at the lowest z),
    /// one character per column: '.' walkable, anything else blocked. Rows may differ in length; missing
    /// cells are blocked.
    /// </summary>
    public static NavMeshBuilder FromText(IReadOnlyList<string> rows, float cellWidth, float cellDepth)
    {
        int columns = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        var builder = new NavMeshBuilder(columns, rows.Count, cellWidth, cellDepth);
        for (int row = 0; row < rows.Count; row++)
            for (int col = 0; col < rows[row].Length; col++)
                builder.SetWalkable(col, row, rows[row][col] == '.');
        return builder;
    }

    /// <summary>Marks a cell walkable or not; false when the cell is outside the grid.</summary>
    public bool SetWalkable(int col, int row, bool walkable)
    {
        if (!InGrid(col, row)) return false;
        _walkable[col + Columns * row] = walkable;
        return true;
    }

    /// <summary>Sets a cell's height; false when the cell is outside the grid or the height not finite.</summary>
    public bool SetHeight(int col, int row, float height)
    {
        if (!InGrid(col, row) || !float.IsFinite(height)) return false;
        _heights[col + Columns * row] = height;
        return true;
    }

    public bool IsWalkable(int col, int row) => InGrid(col, row) && _walkable[col + Columns * row];

    /// <summary>Builds the mesh; fails (with the reason) only on bad grid settings.</summary>
    public bool TryBuild([NotNullWhen(true)] out NavMesh? mesh, out string error)
    {
        mesh = null;
        if (_walkable.Length == 0)
        {
            error = $"the grid needs at least one column and one row (got {Columns} × {Rows})";
            return false;
        }
        if (!(CellWidth > 0) || !(CellDepth > 0) || !float.IsFinite(CellWidth) || !float.IsFinite(CellDepth))
        {
            error = $"cell size {CellWidth} × {CellDepth} is not positive";
            return false;
        }
        if (!float.IsFinite(OriginX) || !float.IsFinite(OriginZ) || !(MaxStep >= 0))
        {
            error = "origin or step limit is not a usable number";
            return false;
        }

        int maxSide = Math.Clamp(MaxCellsPerSide, 1, 256);
        List<CellRect> rects = MergeCells(maxSide, out int[] owner);
        var outline = new NavMeshOutline(this, rects, owner);
        return NavMesh.TryCreate(outline.Coords, outline.Polygons, outline.Neighbours, out mesh, out error);
    }

    internal float HeightOf(int col, int row) => _heights[col + Columns * row];

    internal bool Linked(int colA, int rowA, int colB, int rowB) =>
        IsWalkable(colB, rowB) && Math.Abs(HeightOf(colA, rowA) - HeightOf(colB, rowB)) <= MaxStep;

    private bool InGrid(int col, int row) => col >= 0 && row >= 0 && col < Columns && row < Rows && _walkable.Length > 0;

    private List<CellRect> MergeCells(int maxSide, out int[] owner)
    {
        owner = new int[_walkable.Length];
        Array.Fill(owner, -1);
        var rects = new List<CellRect>();
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                if (!Free(owner, col, row, HeightOf(col, row))) continue;
                float height = HeightOf(col, row);
                int end = col + 1;
                while (end < Columns && end - col < maxSide && Free(owner, end, row, height)) end++;
                int top = row + 1;
                while (top < Rows && top - row < maxSide && SpanFree(owner, col, end, top, height)) top++;

                var rect = new CellRect(col, row, end, top, height);
                for (int r = row; r < top; r++)
                    for (int c = col; c < end; c++)
                        owner[c + Columns * r] = rects.Count;
                rects.Add(rect);
            }
        }
        return rects;
    }

    private bool Free(int[] owner, int col, int row, float height)
    {
        int i = col + Columns * row;
        return _walkable[i] && owner[i] < 0 && _heights[i] == height;
    }

    private bool SpanFree(int[] owner, int col, int end, int row, float height)
    {
        for (int c = col; c < end; c++)
            if (!Free(owner, c, row, height)) return false;
        return true;
    }
}
