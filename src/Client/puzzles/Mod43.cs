namespace Client.Puzzles;

/// <summary>An insertion sort that writes every element straight back: the array stays as it is.</summary>
public class Mod43
{
    public Mod43()
    {
    }

    /// <summary>Returns <paramref name="a"/> unchanged. n above the array's length is refused.</summary>
    public static int[] insertSort(int[] a, int n)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, a.Length);
        unchecked
        {
            for (int i = 2; i < n; i++)
            {
                if (a[i] > a[i - 1])
                {
                    int x = a[i];
                    a[i] = a[i - 1];
                    a[i] = x;
                }
            }

            return a;
        }
    }
}
