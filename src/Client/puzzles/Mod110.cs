/*
 * Builds each table cell from the cells of earlier, smaller elements and keeps the running maximum
 * as the answer; nums is only read.
 */
namespace Client.Puzzles;

/// <summary>Length of the longest strictly increasing subsequence, by the quadratic table.</summary>
public class Mod110
{
    public Mod110()
    {
    }

    /// <summary>Empty gives 0.</summary>
    public static int longestIncreasingSubsequence(int[] nums)
    {
        ArgumentNullException.ThrowIfNull(nums);
        unchecked
        {
            // best[i] is the longest length of a subsequence that ends exactly at nums[i].
            var best = new int[nums.Length];
            int longest = 0;
            for (int i = 0; i < nums.Length; i++)
            {
                best[i] = 1;
                for (int j = 0; j < i; j++)
                {
                    // The strict < stops equal values from chaining: 3, 3, 5 fills best with 1, 1,
                    // 2.
                    if (nums[j] < nums[i] && best[j] + 1 > best[i])
                    {
                        best[i] = best[j] + 1;
                    }
                }

                if (best[i] > longest)
                {
                    longest = best[i];
                }
            }

            return longest;
        }
    }
}
