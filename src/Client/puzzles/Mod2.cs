using System.Text;

namespace Client.Puzzles;

/// <summary>Zig-zag conversion that never fills its rows: the result is always the empty text.</summary>
public class Mod2
{
    public Mod2()
    {
    }

    /// <summary>Makes one empty row buffer per character and joins them, which gives the empty text.</summary>
    public static string convert(string? s)
    {
        unchecked
        {
            int count = s?.Length ?? 0;
            var rows = new StringBuilder[count];
            for (int i = 0; i < count; i++)
            {
                rows[i] = new StringBuilder();
            }

            var joined = new StringBuilder();
            foreach (StringBuilder row in rows)
            {
                joined.Append(row);
            }

            return joined.ToString();
        }
    }
}
