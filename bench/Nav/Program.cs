using System.Diagnostics;
using Platform.Nav;

namespace Nav;

/// <summary>
/// Paths on the nav mesh (A* over polygons and the funnel, through the native library's entry point) against an
/// 8-neighbour grid A* over the same walkable cells, on like-for-like pairs only: random pairs of walkable cell
/// centres for which both find a whole path (the grid reaches the goal cell, the mesh's last corner is the goal).
/// Two maps: the sample map (built from content/maps/2001/grid.txt as the content tool builds it: every cell but
/// rock and water is walkable) and a generated 256 x 256-cell map of blocks, rivers and bridges. Each round times
/// the mesh on every pair, then the grid on the same pairs; the ratio of each round is kept and their median
/// printed. Short paths (polygons at most five steps apart, a corridor of up to six) are timed on their own.
/// Usage: Nav [rounds, default 9] [grid.txt]
/// </summary>
public static class Program
{
    private const float CellWidth = 64f;
    private const float CellDepth = 112f;

    public static int Main(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 9;
        string gridFile = args.Length > 1 ? args[1] : FindGrid();
        string[] lines = File.ReadAllLines(gridFile).Where(l => l.Length > 0).ToArray();
        int rows = lines.Length, cols = lines[0].Length;
        var sample = new bool[cols * rows];
        for (int row = 0; row < rows; row++)
        {
            // The first line is the far edge: row 0 is the last line.
            string line = lines[rows - 1 - row];
            for (int col = 0; col < cols; col++)
                sample[col + cols * row] = col < line.Length && line[col] is not ('X' or '~');
        }
        bool ok = Run("sample map", cols, rows, sample, rounds, pairs: 4000, shortPairs: 4000);
        ok &= Run("generated map", 256, 256, Generated(256, 256), rounds, pairs: 300, shortPairs: 4000);
        return ok ? 0 : 1;
    }

    private static bool Run(string name, int cols, int rows, bool[] walkable, int rounds, int pairs, int shortPairs)
    {
        var builder = new NavMeshBuilder(cols, rows, CellWidth, CellDepth);
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
                builder.SetWalkable(col, row, walkable[col + cols * row]);
        if (!builder.TryBuild(out NavMesh? mesh, out string error))
        {
            Console.Error.WriteLine($"{name}: nav mesh: {error}");
            return false;
        }
        IntPtr handle = Trelvane.CreateNavMeshWithData(NavMeshWriter.Write(mesh));
        if (handle == IntPtr.Zero)
        {
            Console.Error.WriteLine($"{name}: nav mesh refused: {Trelvane.LastError}");
            return false;
        }
        var grid = new GridAStar(cols, rows, CellWidth, CellDepth, walkable);
        var side = new Sides(handle, grid, cols);
        int[] open = Enumerable.Range(0, walkable.Length).Where(i => walkable[i]).ToArray();
        var random = new Random(2001);

        // Like-for-like pairs, any distance apart; and short ones, a few cells apart, whose polygons are at most
        // five steps apart.
        var all = new List<(int, int)>();
        var near = new List<(int, int)>();
        int tried = 0, refused = 0;
        while (all.Count < pairs && tried < pairs * 50)
        {
            tried++;
            (int a, int b) = (open[random.Next(open.Length)], open[random.Next(open.Length)]);
            if (a == b) continue;
            if (side.BothWhole(a, b)) all.Add((a, b));
            else refused++;
        }
        tried = 0;
        while (near.Count < shortPairs && tried < shortPairs * 100)
        {
            tried++;
            int a = open[random.Next(open.Length)];
            int b = a + random.Next(-4, 5) + cols * random.Next(-3, 4);
            if (b < 0 || b >= walkable.Length || b == a || !walkable[b] || Math.Abs(b % cols - a % cols) > 4) continue;
            if (side.PolygonSteps(a, b) <= 5 && side.BothWhole(a, b)) near.Add((a, b));
        }

        Console.WriteLine($"{name}: {cols} x {rows} cells of {CellWidth} x {CellDepth}, {open.Length} walkable, {mesh.PolygonCount} polygons");
        Console.WriteLine($"  pairs where both find a whole path: {all.Count} (of {all.Count + refused} drawn; the others have no path)");
        Compare("  any distance", all, side, rounds);
        double shortMesh = Compare("  up to six polygons", near, side, rounds);
        Console.WriteLine($"  a path of up to six polygons on the mesh: {shortMesh * 1e6:F3} us");
        return true;
    }

    /// <summary>Times both sides round by round; prints the rates and the median ratio; the mesh's median seconds a path.</summary>
    private static double Compare(string what, List<(int, int)> pairs, Sides side, int rounds)
    {
        if (pairs.Count == 0)
        {
            Console.WriteLine($"{what}: no pairs");
            return 0;
        }
        side.Mesh(pairs);
        side.Grid(pairs);
        var ratios = new List<double>();
        var meshTimes = new List<double>();
        var gridTimes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            double m = side.Mesh(pairs), g = side.Grid(pairs);
            meshTimes.Add(m / pairs.Count);
            gridTimes.Add(g / pairs.Count);
            ratios.Add(g / m);
        }
        double mesh = Median(meshTimes), gridTime = Median(gridTimes);
        Console.WriteLine($"{what}: {pairs.Count} pairs, mesh {1 / mesh:F0} paths/s (mean length {side.MeshLength / pairs.Count:F0}), " +
                          $"grid {1 / gridTime:F0} paths/s (mean length {side.GridLength / pairs.Count:F0}); median ratio mesh / grid {Median(ratios):F2}");
        return mesh;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The two path finders over one map, and what both are asked.</summary>
    private sealed class Sides(IntPtr handle, GridAStar grid, int cols)
    {
        private readonly float[] _buffer = new float[256];
        private readonly float[] _start = new float[3], _end = new float[3];
        public double MeshLength, GridLength;

        public bool BothWhole(int a, int b)
        {
            if (grid.FindPath(a, b) <= 0) return false;
            Centre(a, _start);
            Centre(b, _end);
            int count = _buffer.Length;
            Trelvane.FindPath(handle, _start, _end, _buffer, ref count);
            if (count < 8) return false;
            float dx = _buffer[count - 4] - _end[0], dz = _buffer[count - 2] - _end[2];
            return dx * dx + dz * dz < 1e-4f;
        }

        /// <summary>Steps between the two cells' polygons through neighbouring polygons (breadth first), up to 6.</summary>
        public int PolygonSteps(int a, int b)
        {
            Centre(a, _start);
            Centre(b, _end);
            // The library answers a polygon's index plus one (0 for none).
            int from = Trelvane.FindNearestPoly(handle, _start[0], _start[1], _start[2]) - 1;
            int to = Trelvane.FindNearestPoly(handle, _end[0], _end[1], _end[2]) - 1;
            NavMesh? mesh = Trelvane.GetMesh(handle);
            if (from < 0 || to < 0 || mesh == null) return int.MaxValue;
            var depth = new Dictionary<int, int> { [from] = 0 };
            var queue = new Queue<int>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                int p = queue.Dequeue();
                if (p == to) return depth[p];
                if (depth[p] >= 6) continue;
                foreach (int n in mesh.GetPolygon(p).Neighbours)
                    if (n != NavPolygon.NoNeighbour && depth.TryAdd(n, depth[p] + 1))
                        queue.Enqueue(n);
            }
            return int.MaxValue;
        }

        public double Mesh(List<(int, int)> pairs)
        {
            long start = Stopwatch.GetTimestamp();
            double sum = 0;
            foreach (var (from, to) in pairs)
            {
                Centre(from, _start);
                Centre(to, _end);
                int count = _buffer.Length;
                sum += Trelvane.FindPath(handle, _start, _end, _buffer, ref count);
            }
            MeshLength = sum;
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        public double Grid(List<(int, int)> pairs)
        {
            long start = Stopwatch.GetTimestamp();
            double sum = 0;
            foreach (var (from, to) in pairs)
                sum += grid.FindPath(from, to);
            GridLength = sum;
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        }

        private void Centre(int cell, float[] into)
        {
            into[0] = (cell % cols + 0.5f) * CellWidth;
            into[1] = 0f;
            into[2] = (cell / cols + 0.5f) * CellDepth;
        }
    }

    /// <summary>A map of scattered blocks and three rivers, each crossed by a bridge every 40 cells (fixed seed).</summary>
    private static bool[] Generated(int cols, int rows)
    {
        var walkable = Enumerable.Repeat(true, cols * rows).ToArray();
        var random = new Random(256);
        for (int i = 0; i < 260; i++)
        {
            int w = random.Next(2, 13), h = random.Next(2, 13), c0 = random.Next(cols - w), r0 = random.Next(rows - h);
            for (int r = r0; r < r0 + h; r++)
                for (int c = c0; c < c0 + w; c++)
                    walkable[c + cols * r] = false;
        }
        foreach (int at in new[] { cols / 4, cols / 2, 3 * cols / 4 })
        {
            for (int r = 0; r < rows; r++)
            {
                bool bridge = r % 40 >= 18 && r % 40 < 21;
                for (int c = at; c < at + 3; c++)
                    walkable[c + cols * r] = bridge;
            }
        }
        return walkable;
    }

    private static string FindGrid()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Client.sln")))
            dir = Path.GetDirectoryName(dir) ?? throw new FileNotFoundException("no repository above the benchmark; pass grid.txt");
        return Path.Combine(dir, "content", "maps", "2001", "grid.txt");
    }
}
