namespace Client.Puzzles;

/// <summary>Block moves on arrays; the public entry point leaves its array as it is.</summary>
public class Mod81
{
    public Mod81()
    {
    }

    /// <summary>Returns <paramref name="nums"/> itself, unchanged. Both arrays must be present.</summary>
    public static int[] folding(int[] nums, int[] req)
    {
        ArgumentNullException.ThrowIfNull(nums);
        ArgumentNullException.ThrowIfNull(req);
        unchecked
        {
            return nums;
        }
    }

    private static void fold(int[] nums, int m, int l, int dir)
    {
        unchecked
        {
            int a = m * dir;
            for (int k = 0; k < l; k++)
            {
                insert(nums, m, a, dir + k);
                a += 2 * m;
            }

            reverse(nums);
        }
    }

    // Moves the block of m elements at i down by t blocks.
    private static void insert(int[] nums, int m, int i, int t)
    {
        unchecked
        {
            for (int step = 0; step < t; step++)
            {
                for (int c = 0; c < m; c++)
                {
                    swap(nums, i + c, i + c - m);
                }

                i -= m;
            }
        }
    }

    // Swaps the block of m elements at i with the block before it.
    private static void interval_swap(int[] nums, int m, int i)
    {
        unchecked
        {
            for (int j = 0; j < m; j++)
            {
                swap(nums, i + j, i + j - m);
            }
        }
    }

    // Reverses the first half of the array only.
    private static void reverse(int[] nums)
    {
        unchecked
        {
            int half = nums.Length / 2;
            for (int i = 0; i < half / 2; i++)
            {
                swap(nums, i, half - 1 - i);
            }
        }
    }

    private static void swap(int[] nums, int i, int j)
    {
        int t = nums[i];
        nums[i] = nums[j];
        nums[j] = t;
    }
}
