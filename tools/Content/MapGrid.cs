namespace Content;

/// <summary>
/// The cell grid of a map folder's grid.txt: one line per row, the first line the far edge (highest z) and the
/// last line row 0, one character per column. The legend (content/maps/README.md): '.' plain, '#' blocked on the
/// mesh (252), '1' to '9' region (253, the digit), 'a' to 'z' jump (254, the key of the connection with that
/// letter), 'X' blocked off the mesh (252), '~' water off the mesh (0). Cell (col, row) is index col + columns × row.
/// </summary>
public sealed class MapGrid
{
    public const string FileName = "grid.txt";

    private MapGrid(int columns, int rows)
    {
        Columns = columns;
        Rows = rows;
        Types = new byte[columns * rows];
        Extras = new byte[columns * rows];
        Walkable = new bool[columns * rows];
    }

    public int Columns { get; }
    public int Rows { get; }
    public byte[] Types { get; }
    public byte[] Extras { get; }
    public bool[] Walkable { get; }

    /// <summary>The jump letters that occur in the grid.</summary>
    public HashSet<char> JumpLetters { get; } = new();

    /// <summary>Reads the grid; problems go to <paramref name="errors"/> (prefixed with <paramref name="where"/>)
    /// and give null.</summary>
    public static MapGrid? Parse(string text, IReadOnlyDictionary<char, byte> jumpKeys, string where, List<string> errors)
    {
        var lines = text.Replace("\r", "").Split('\n').ToList();
        while (lines.Count > 0 && lines[^1].Length == 0)
            lines.RemoveAt(lines.Count - 1);
        if (lines.Count == 0 || lines[0].Length == 0)
        {
            errors.Add($"{where}: the grid is empty");
            return null;
        }
        int columns = lines[0].Length;
        int before = errors.Count;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length != columns)
                errors.Add($"{where}: line {i + 1} has {lines[i].Length} cells, the first line {columns}");
        }
        if (errors.Count > before)
            return null;

        var grid = new MapGrid(columns, lines.Count);
        for (int line = 0; line < lines.Count; line++)
        {
            int row = lines.Count - 1 - line;
            for (int col = 0; col < columns; col++)
            {
                char c = lines[line][col];
                int i = col + columns * row;
                if (!grid.TrySet(i, c, jumpKeys))
                    errors.Add($"{where}: line {line + 1}, column {col + 1}: "
                        + (c is >= 'a' and <= 'z' ? $"no jump connection has the cell letter '{c}'" : $"'{c}' is not a cell of the legend"));
            }
        }
        return errors.Count > before ? null : grid;
    }

    private bool TrySet(int i, char c, IReadOnlyDictionary<char, byte> jumpKeys)
    {
        switch (c)
        {
            case '.':
                Walkable[i] = true;
                return true;
            case '#':
                Types[i] = 252;
                Walkable[i] = true;
                return true;
            case 'X':
                Types[i] = 252;
                return true;
            case '~':
                return true;
            case >= '1' and <= '9':
                Types[i] = 253;
                Extras[i] = (byte)(c - '0');
                Walkable[i] = true;
                return true;
            case >= 'a' and <= 'z':
                if (!jumpKeys.TryGetValue(c, out byte key))
                    return false;
                Types[i] = 254;
                Extras[i] = key;
                Walkable[i] = true;
                JumpLetters.Add(c);
                return true;
            default:
                return false;
        }
    }
}
