namespace Platform.Nav;

/// <summary>
/// Turns the merged rectangles of a <see cref="NavMeshBuilder"/> into mesh tables: each rectangle becomes a
/// clockwise polygon whose sides are split at every rectangle corner lying on them, and each stretch of side
/// is linked to the rectangle across it when the builder says the cells there are linked.
/// Vertices are numbered in the order they are first met, so the output depends only on the grid.
/// </summary>
internal sealed class NavMeshOutline
{
    private readonly NavMeshBuilder _grid;
    private readonly int[] _owner;
    private readonly List<int>[] _onColumnLine; // rows of the corners on the line x = column
    private readonly List<int>[] _onRowLine;    // columns of the corners on the line z = row
    private readonly Dictionary<(int, int, float), int> _vertexIds = new();
    private readonly List<float> _coords = new();

    public NavMeshOutline(NavMeshBuilder grid, List<CellRect> rects, int[] owner)
    {
        _grid = grid;
        _owner = owner;
        _onColumnLine = NewLines(grid.Columns + 1);
        _onRowLine = NewLines(grid.Rows + 1);
        foreach (CellRect r in rects)
        {
            _onColumnLine[r.Col0].AddRange([r.Row0, r.Row1]);
            _onColumnLine[r.Col1].AddRange([r.Row0, r.Row1]);
            _onRowLine[r.Row0].AddRange([r.Col0, r.Col1]);
            _onRowLine[r.Row1].AddRange([r.Col0, r.Col1]);
        }
        foreach (List<int> line in _onColumnLine.Concat(_onRowLine))
        {
            line.Sort();
            int kept = 0;
            for (int i = 0; i < line.Count; i++)
                if (kept == 0 || line[kept - 1] != line[i]) line[kept++] = line[i];
            line.RemoveRange(kept, line.Count - kept);
        }

        foreach (CellRect r in rects) AddPolygon(r);
        Coords = _coords.ToArray();
    }

    public float[] Coords { get; }
    public List<int[]> Polygons { get; } = new();
    public List<int[]> Neighbours { get; } = new();

    private void AddPolygon(CellRect r)
    {
        var verts = new List<int>();
        var links = new List<int>();

        // Left side, x = Col0, z rising; across it lies column Col0 - 1.
        List<int> left = Between(_onColumnLine[r.Col0], r.Row0, r.Row1);
        for (int i = 0; i + 1 < left.Count; i++)
            AddEdge(verts, links, r, r.Col0, left[i], r.Col0 - 1, left[i]);
        // Top side, z = Row1, x rising; across it lies row Row1.
        List<int> top = Between(_onRowLine[r.Row1], r.Col0, r.Col1);
        for (int i = 0; i + 1 < top.Count; i++)
            AddEdge(verts, links, r, top[i], r.Row1, top[i], r.Row1);
        // Right side, x = Col1, z falling; across it lies column Col1.
        List<int> right = Between(_onColumnLine[r.Col1], r.Row0, r.Row1);
        for (int i = right.Count - 1; i > 0; i--)
            AddEdge(verts, links, r, r.Col1, right[i], r.Col1, right[i - 1]);
        // Bottom side, z = Row0, x falling; across it lies row Row0 - 1.
        List<int> bottom = Between(_onRowLine[r.Row0], r.Col0, r.Col1);
        for (int i = bottom.Count - 1; i > 0; i--)
            AddEdge(verts, links, r, bottom[i], r.Row0, bottom[i - 1], r.Row0 - 1);

        Polygons.Add(verts.ToArray());
        Neighbours.Add(links.ToArray());
    }

    // One edge starting at grid point (gx, gz); (acrossCol, acrossRow) is a cell on the far side of it.
    private void AddEdge(List<int> verts, List<int> links, CellRect r, int gx, int gz, int acrossCol, int acrossRow)
    {
        verts.Add(Vertex(gx, gz, r.Height));
        int link = NavPolygon.NoNeighbour;
        if (_grid.Linked(r.Col0, r.Row0, acrossCol, acrossRow))
            link = _owner[acrossCol + _grid.Columns * acrossRow];
        links.Add(link);
    }

    private int Vertex(int gx, int gz, float height)
    {
        if (_vertexIds.TryGetValue((gx, gz, height), out int id)) return id;
        id = _coords.Count / 3;
        _vertexIds.Add((gx, gz, height), id);
        _coords.Add(_grid.OriginX + gx * _grid.CellWidth);
        _coords.Add(height);
        _coords.Add(_grid.OriginZ + gz * _grid.CellDepth);
        return id;
    }

    private static List<int> Between(List<int> line, int from, int to) =>
        line.Where(v => v >= from && v <= to).ToList();

    private static List<int>[] NewLines(int count)
    {
        var lines = new List<int>[count];
        for (int i = 0; i < count; i++) lines[i] = new List<int>();
        return lines;
    }
}
