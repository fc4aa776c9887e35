using System.Diagnostics;
using Platform.Nav;

namespace Nav;

/// <summary>
/// Paths per second on the nav mesh of the sample map (built from content/maps/2001/grid.txt as the content tool
/// builds it: every cell but rock and water is walkable), against an 8-neighbour grid A* over the same walkable
/// cells, on the same random pairs of walkable cell centres, both in this run. Prints the ratio (mesh / grid).
/// Usage: Nav [pairs per round, default 20000] [grid.txt]
/// </summary>
public static class Program
{
    private const float CellWidth = 64f;
    private const float CellDepth = 112f;
    private const int Rounds = 5;

    public static int Main(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 20_000;
        string gridFile = args.Length > 1 ? args[1] : FindGrid();
        string[] lines = File.ReadAllLines(gridFile).Where(l => l.Length > 0).ToArray();
        int rows = lines.Length, cols = lines[0].Length;
        var walkable = new bool[cols * rows];
        var builder = new NavMeshBuilder(cols, rows, CellWidth, CellDepth);
        for (int row = 0; row < rows; row++)
        {
            // The first line is the far edge: row 0 is the last line.
            string line = lines[rows - 1 - row];
            for (int col = 0; col < cols; col++)
            {
                bool w = col < line.Length && line[col] is not ('X' or '~');
                walkable[col + cols * row] = w;
                builder.SetWalkable(col, row, w);
            }
        }
        if (!builder.TryBuild(out NavMesh? mesh, out string error))
        {
            Console.Error.WriteLine("nav mesh: " + error);
            return 1;
        }
        IntPtr handle = Trelvane.CreateNavMeshWithData(NavMeshWriter.Write(mesh));
        if (handle == IntPtr.Zero)
        {
            Console.Error.WriteLine("nav mesh refused: " + Trelvane.LastError);
            return 1;
        }

        int[] open = Enumerable.Range(0, walkable.Length).Where(i => walkable[i]).ToArray();
        var random = new Random(2001);
        var pairs = new (int From, int To)[n];
        for (int i = 0; i < n; i++)
            pairs[i] = (open[random.Next(open.Length)], open[random.Next(open.Length)]);
        var grid = new GridAStar(cols, rows, CellWidth, CellDepth, walkable);
        float[] buffer = new float[256];
        float[] start = new float[3], end = new float[3];

        double meshLength = 0, gridLength = 0;
        long Mesh()
        {
            var watch = Stopwatch.StartNew();
            double sum = 0;
            foreach (var (from, to) in pairs)
            {
                Centre(from, cols, start);
                Centre(to, cols, end);
                int count = buffer.Length;
                sum += Trelvane.FindPath(handle, start, end, buffer, ref count);
            }
            meshLength = sum;
            return watch.ElapsedTicks;
        }
        long Grid()
        {
            var watch = Stopwatch.StartNew();
            double sum = 0;
            foreach (var (from, to) in pairs)
                sum += grid.FindPath(from, to);
            gridLength = sum;
            return watch.ElapsedTicks;
        }

        Mesh();
        Grid();
        double meshRate = n / Seconds(Best(Mesh));
        double gridRate = n / Seconds(Best(Grid));
        Console.WriteLine($"map: {cols} x {rows} cells of {CellWidth} x {CellDepth}, {open.Length} walkable, {mesh.Polygons.Count} polygons");
        Console.WriteLine($"pairs per round:          {n}");
        Console.WriteLine($"nav mesh (A* + funnel):   {meshRate:F0} paths/s, mean length {meshLength / n:F0}");
        Console.WriteLine($"grid A* (8 neighbours):   {gridRate:F0} paths/s, mean length {gridLength / n:F0} (0 across the river; the mesh gives a partial path)");
        Console.WriteLine($"ratio mesh / grid:        {meshRate / gridRate:F2}");
        return 0;
    }

    private static void Centre(int cell, int cols, float[] into)
    {
        into[0] = (cell % cols + 0.5f) * CellWidth;
        into[1] = 0f;
        into[2] = (cell / cols + 0.5f) * CellDepth;
    }

    private static long Best(Func<long> run)
    {
        long best = long.MaxValue;
        for (int i = 0; i < Rounds; i++)
            best = Math.Min(best, run());
        return best;
    }

    private static double Seconds(long ticks) => (double)ticks / Stopwatch.Frequency;

    private static string FindGrid()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Client.sln")))
            dir = Path.GetDirectoryName(dir) ?? throw new FileNotFoundException("no repository above the benchmark; pass grid.txt");
        return Path.Combine(dir, "content", "maps", "2001", "grid.txt");
    }
}
