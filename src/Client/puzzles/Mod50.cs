namespace Client.Puzzles;

/// <summary>Bubble sort that stops each pass at the last swap of the one before.</summary>
public class Mod50
{
    public Mod50()
    {
    }

    /// <summary>Sorts r[0 .. n − 1] ascending; n ≤ 1 leaves it as it is. n above the length is refused.</summary>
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

            int bound = n - 1;
            while (bound > 0)
            {
                int last = 0;
                for (int i = 0; i < bound; i++)
                {
                    if (r[i] > r[i + 1])
                    {
                        int t = r[i];
                        r[i] = r[i + 1];
                        r[i + 1] = t;
                        last = i;
                    }
                }

                bound = last;
            }

            return r;
        }
    }
}
