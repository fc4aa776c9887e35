namespace Client.Puzzles;

/// <summary>Best gain A[j] − min(A[0 .. j − 1]), at least 0.</summary>
public class Mod70
{
    public Mod70()
    {
    }

    /// <summary>
    /// n &lt; 2 gives 0. Differences are compared in 64 bits so that large spans do not wrap negative; a best
    /// gain beyond the int range wraps on return.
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

            long best = 0;
            int min = A[0];
            for (int j = 1; j < n; j++)
            {
                long gain = (long)A[j] - min;
                if (gain > best)
                {
                    best = gain;
                }

                if (A[j] < min)
                {
                    min = A[j];
                }
            }

            return (int)best;
        }
    }
}
