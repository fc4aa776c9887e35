namespace Client.Puzzles;

/// <summary>Largest product of a split of n into at least two positive parts.</summary>
public class Mod34
{
    public Mod34()
    {
    }

    /// <summary>
    /// 0 and 1 give 0. Products beyond the int range wrap. A negative n is refused with an
    /// <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int integerBreak(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        unchecked
        {
            var d = new int[n + 1];
            for (int i = 1; i <= n; i++)
            {
                d[i] = i == n ? 0 : i;
                for (int j = i - 1; j >= 1; j--)
                {
                    int product = d[j] * (i - j);
                    if (product > d[i])
                    {
                        d[i] = product;
                    }
                }
            }

            return d[n];
        }
    }
}
