namespace Client.Puzzles;

/// <summary>Whether the absolute value of n is a power of three.</summary>
public class Mod93
{
    public Mod93()
    {
    }

    /// <summary>
    /// m = |n|; m &lt; 1 gives false; true when some power 1, 3, 9, ... equals m (so −27 gives true).
    /// |n| above 3 to the power 19 would make the powers wrap and is refused with an
    /// <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static bool isPowerOfThree(int n)
    {
        const int LargestPower = 1162261467; // 3 to the power 19

        if (n > LargestPower || n < -LargestPower)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "Powers of three stay in int only up to 3 to the power 19.");
        }

        unchecked
        {
            int m = n < 0 ? -n : n;
            if (m < 1)
            {
                return false;
            }

            for (int p = 1; p <= m; p *= 3)
            {
                if (p == m)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
