namespace Client.Puzzles;

/// <summary>A selection sort that starts at index 1: a[0] is never touched.</summary>
public class Mod45
{
    public Mod45()
    {
    }

    /// <summary>n &lt; 3 leaves the array as it is; otherwise a[1 .. n − 1] end ascending. n above the length is refused.</summary>
    public static int[] selectSort(int[] a, int n)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, a.Length);
        unchecked
        {
            if (n < 3)
            {
                return a;
            }

            for (int p = 1; p <= n - 2; p++)
            {
                int m = selectMinKey(a, n, p);
                if (m != p)
                {
                    int t = a[p];
                    a[p] = a[m];
                    a[m] = t;
                }
            }

            return a;
        }
    }

    private static int selectMinKey(int[] a, int n, int i)
    {
        unchecked
        {
            int k = i;
            for (int j = i + 1; j < n; j++)
            {
                if (a[j] < a[k])
                {
                    k = j;
                }
            }

            return k;
        }
    }
}
