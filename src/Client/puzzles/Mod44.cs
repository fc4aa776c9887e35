namespace Client.Puzzles;

/// <summary>One gap insertion pass of a shell sort; index dk itself is never taken as a start.</summary>
public class Mod44
{
    public Mod44()
    {
    }

    /// <summary>
    /// For i = dk + 1 .. n − 1, a[i] is inserted among a[i − dk], a[i − 2dk], ... in place.
    /// A gap below 1, or n above the array's length, is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int[] shellInsertSort(int[] a, int n, int dk)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, a.Length);
        ArgumentOutOfRangeException.ThrowIfLessThan(dk, 1);
        unchecked
        {
            // Checked before forming dk + 1, which would wrap for the largest gap.
            if (dk >= n - 1)
            {
                return a;
            }

            for (int i = dk + 1; i < n; i++)
            {
                int x = a[i];
                if (x < a[i - dk])
                {
                    int j = i - dk;
                    while (j >= 0 && a[j] > x)
                    {
                        a[j + dk] = a[j];
                        j -= dk;
                    }

                    a[j + dk] = x;
                }
            }

            return a;
        }
    }
}
