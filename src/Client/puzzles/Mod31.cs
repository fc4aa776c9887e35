namespace Client.Puzzles;

/// <summary>Fewest steps to 1: halve an even number, add or subtract 1 from an odd one.</summary>
public class Mod31
{
    public Mod31()
    {
    }

    /// <summary>
    /// 0 and 1 give 0. The search runs in 64 bits, so the largest int (whose n + 1 leaves int) works too.
    /// A negative n never reaches 1 and is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int integerReplacement(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        unchecked
        {
            return dfs(n);
        }
    }

    private static int dfs(long n)
    {
        unchecked
        {
            if (n == 0 || n == 1)
            {
                return 0;
            }

            if (n % 2 == 0)
            {
                return dfs(n / 2) + 1;
            }

            return Math.Min(dfs(n + 1), dfs(n - 1)) + 1;
        }
    }
}
