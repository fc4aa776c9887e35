namespace Client.Puzzles;

/// <summary>Plain bubble sort, ascending.</summary>
public class Mod48
{
    public Mod48()
    {
    }

    /// <summary>Sorts arr[0 .. n − 1]; n ≤ 1 leaves it as it is. n above the length is refused.</summary>
    public static int[] bubbleSort(int[] arr, int n)
    {
        ArgumentNullException.ThrowIfNull(arr);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, arr.Length);
        unchecked
        {
            if (n <= 1)
            {
                return arr;
            }

            for (int i = 0; i < n - 1; i++)
            {
                for (int j = 0; j < n - i - 1; j++)
                {
                    if (arr[j] > arr[j + 1])
                    {
                        int t = arr[j];
                        arr[j] = arr[j + 1];
                        arr[j + 1] = t;
                    }
                }
            }

            return arr;
        }
    }
}
