namespace Client.Puzzles;

/// <summary>One pass of a two-ended selection sort.</summary>
public class Mod46
{
    public Mod46()
    {
    }

    /// <summary>
    /// n &lt; 2 leaves the array as it is (the pass would reach index 1 or −1). Otherwise exactly one pass:
    /// max = min = 1; for j = 2 .. n − 2 a larger value moves max, else a smaller one moves min; then
    /// arr[0] swaps with arr[min], and after that arr[n − 1] with arr[max]. n above the length is refused.
    /// </summary>
    public static int[] selectSort(int[] arr, int n)
    {
        ArgumentNullException.ThrowIfNull(arr);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, arr.Length);
        unchecked
        {
            if (n < 2)
            {
                return arr;
            }

            int max = 1;
            int min = 1;
            for (int j = 2; j <= n - 2; j++)
            {
                if (arr[j] > arr[max])
                {
                    max = j;
                }
                else if (arr[j] < arr[min])
                {
                    min = j;
                }
            }

            swap(arr, 0, min);
            swap(arr, n - 1, max);
            return arr;
        }
    }

    private static void swap(int[] arr, int i, int j)
    {
        int t = arr[i];
        arr[i] = arr[j];
        arr[j] = t;
    }
}
