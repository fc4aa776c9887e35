namespace Client.Puzzles;

/// <summary>Fewest coins that pay an amount, each coin usable any number of times.</summary>
public class Mod25
{
    public Mod25()
    {
    }

    /// <summary>
    /// The fewest coins adding up to <paramref name="M"/>, or −1 when impossible; M = 0 gives 0.
    /// A negative amount or a coin below 1 is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static int coinChange(int[] A, int M)
    {
        ArgumentNullException.ThrowIfNull(A);
        ArgumentOutOfRangeException.ThrowIfNegative(M);
        foreach (int coin in A)
        {
            if (coin < 1)
            {
                throw new ArgumentException("Every coin must be worth at least 1.", nameof(A));
            }
        }

        unchecked
        {
            var t = new int[M + 1];
            t[0] = 0;
            for (int i = 1; i <= M; i++)
            {
                t[i] = -1;
                foreach (int c in A)
                {
                    if (c <= i && t[i - c] != -1)
                    {
                        int candidate = t[i - c] + 1;
                        if (t[i] == -1 || candidate < t[i])
                        {
                            t[i] = candidate;
                        }
                    }
                }
            }

            return t[M];
        }
    }
}
