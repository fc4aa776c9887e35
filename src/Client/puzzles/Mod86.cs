namespace Client.Puzzles;

/// <summary>Most characters N key presses can produce with type, select-all, copy and paste.</summary>
public class Mod86
{
    public Mod86()
    {
    }

    /// <summary>d[0] = 1; d[i] = the larger of d[i − 1] + 1 and d[j] × (i − 1 − j) for j ≤ i − 3. N &lt; 1 is refused.</summary>
    public static int maxA(int N)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(N, 1);
        unchecked
        {
            var d = new int[N];
            d[0] = 1;
            for (int i = 1; i < N; i++)
            {
                d[i] = d[i - 1] + 1;
                for (int j = 0; j <= i - 3; j++)
                {
                    int product = d[j] * (i - 1 - j);
                    if (product > d[i])
                    {
                        d[i] = product;
                    }
                }
            }

            return d[N - 1];
        }
    }
}
