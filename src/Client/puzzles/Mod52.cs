namespace Client.Puzzles;

/// <summary>Search in a grid sorted along rows and columns, starting at the bottom-left.</summary>
public class Mod52
{
    public Mod52()
    {
    }

    /// <summary>
    /// No rows or an empty first row gives false. Rows shorter than the first (or missing) are refused
    /// with an <see cref="ArgumentException"/>.
    /// </summary>
    public static bool find(int[][] array, int target)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0 || array[0] is null || array[0].Length == 0)
        {
            return false;
        }

        int columns = array[0].Length;
        foreach (int[] row in array)
        {
            if (row is null || row.Length < columns)
            {
                throw new ArgumentException("Every row must be at least as long as the first.", nameof(array));
            }
        }

        unchecked
        {
            int i = array.Length - 1;
            int j = 0;
            while (j < columns && i >= 0)
            {
                while (array[i][j] >= target)
                {
                    if (array[i][j] == target)
                    {
                        return true;
                    }

                    i--;
                    if (i < 0)
                    {
                        return false;
                    }
                }

                j++;
            }

            return false;
        }
    }
}
