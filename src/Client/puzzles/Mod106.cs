namespace Client.Puzzles;

/// <summary>The k-th of 1 .. n in lexicographic order, by walking prefixes.</summary>
public class Mod106
{
    public Mod106()
    {
    }

    /// <summary>
    /// n above a tenth of the largest int, or k outside 1 .. n, is refused with an
    /// <see cref="ArgumentOutOfRangeException"/> (the prefixes would wrap, or the walk would never end).
    /// </summary>
    public static int findKthNumber(int n, int k)
    {
        if (n > int.MaxValue / 10)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "n may be at most a tenth of the largest int.");
        }

        if (k < 1 || k > n)
        {
            throw new ArgumentOutOfRangeException(nameof(k), k, "k must lie in 1 .. n.");
        }

        unchecked
        {
            int r = 1;
            int steps = k - 1;
            while (steps > 0)
            {
                int c = calSteps(n, r, r + 1);
                if (steps < c)
                {
                    r *= 10;
                    steps--;
                }
                else
                {
                    r++;
                    steps -= c;
                }
            }

            return r;
        }
    }

    private static int calSteps(int n, int n1, int n2)
    {
        unchecked
        {
            // The prefixes run in 64 bits; the last multiplication may pass the int range.
            long steps = 0;
            long lo = n1;
            long hi = n2;
            while (lo <= n)
            {
                steps += Math.Min(n + 1L, hi) - lo;
                lo *= 10;
                hi *= 10;
            }

            return (int)steps;
        }
    }
}
