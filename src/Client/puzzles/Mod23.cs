/*
 * One pass keeps the length of the current run beside the longest so far, so an empty array gives
 * 0.
 */
namespace Client.Puzzles;

/// <summary>The longest run of elements equal to 1.</summary>
public class Mod23
{
    public Mod23()
    {
    }

    public static int findMaxConsecutiveOnes(int[] nums)
    {
        ArgumentNullException.ThrowIfNull(nums);
        unchecked
        {
            int best = 0;
            int run = 0;
            foreach (int x in nums)
            {
                // Any other value resets the run: 1, 1, 0, 1 makes it 1, 2, 0, 1.
                run = x == 1 ? run + 1 : 0;
                if (run > best)
                {
                    best = run;
                }
            }

            return best;
        }
    }
}
