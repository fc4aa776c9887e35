namespace Client.Puzzles;

/// <summary>Best gain A[j] − min(A[0 .. j − 1]), at least 0.</summary>
public class Mod70
{
    public Mod70()
    {
    }

    /// <summary>
    /// n &lt; 2 gives 0. Gains are int differences and wrap, as all int arithmetic here; a gain that wraps
    /// negative is not positive and is passed over.
    /// n above the array's length is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int getDis(int[] A, int n)
    {
        ArgumentNullException.ThrowIfNull(A);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, A.Length);
        unchecked
        {
            if (n < 2)
            {
                return 0;
            }

            int best = 0;
            int min = A[0];
            for (int j = 1; j < n; j++)
            {
                int gain = A[j] - min;
                if (gain > best)
                {
                    best = gain;
                }

                if (A[j] < min)
                {
                    min = A[j];
                }
            }

            return best;
        }
    }
}
