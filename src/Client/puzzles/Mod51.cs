/*
 * Each round carries the largest unsettled value to the right end, then the smallest to the left,
 * swapping neighbours inside the caller's array, which is also the return value.
 */
namespace Client.Puzzles;

/// <summary>Cocktail shaker sort, ascending.</summary>
public class Mod51
{
    public Mod51()
    {
    }

    /// <summary>Sorts r[0 .. n − 1] with alternating passes; n ≤ 1 leaves it as it is. n above the length is refused.</summary>
    public static int[] bubble1(int[] r, int n)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, r.Length);
        unchecked
        {
            if (n <= 1)
            {
                return r;
            }

            // After i rounds the first i and last i places are final, so the range shrinks from
            // both sides; n = 5 needs only i = 0 and 1.
            for (int i = 0; 2 * i < n - 1; i++)
            {
                for (int j = i; j <= n - i - 2; j++)
                {
                    if (r[j] > r[j + 1])
                    {
                        int t = r[j];
                        r[j] = r[j + 1];
                        r[j + 1] = t;
                    }
                }

                // Starts at n - 2 - i because the forward pass has just settled index n - 1 - i.
                for (int k = n - 2 - i; k >= i + 1; k--)
                {
                    if (r[k] < r[k - 1])
                    {
                        int t = r[k];
                        r[k] = r[k - 1];
                        r[k - 1] = t;
                    }
                }
            }

            return r;
        }
    }
}
