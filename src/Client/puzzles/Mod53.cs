namespace Client.Puzzles;

/// <summary>Search in a grid sorted along rows and columns, starting at the top-right.</summary>
public class Mod53
{
    public Mod53()
    {
    }

    /// <summary>
    /// No rows or an empty first row gives false. Rows shorter than the first (or missing) are refused
    /// with an <see cref="ArgumentException"/>.
    /// </summary>
    public static bool find(int target, int[][] array)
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
            int i = 0;
            int j = columns - 1;
            while (i < array.Length && j >= 0)
            {
                int value = array[i][j];
                if (value < target)
                {
                    i++;
                }
                else if (value == target)
                {
                    return true;
                }
                else
                {
                    j--;
                }
            }

            return false;
        }
    }
}
