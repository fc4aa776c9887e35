namespace Client.Puzzles;

/// <summary>Fewest changes that turn an array into ones followed by zeros.</summary>
public class Mod85
{
    public Mod85()
    {
    }

    /// <summary>
    /// Elements other than 1 count as 0. The smallest of <c>ones</c> and, for every i,
    /// ones + i + 1 − 2 × (the 1s among nums[0 .. i]).
    /// </summary>
    public static int flipDigit(int[] nums)
    {
        ArgumentNullException.ThrowIfNull(nums);
        unchecked
        {
            int ones = 0;
            foreach (int x in nums)
            {
                if (x == 1)
                {
                    ones++;
                }
            }

            int best = ones;
            int prefixOnes = 0;
            for (int i = 0; i < nums.Length; i++)
            {
                if (nums[i] == 1)
                {
                    prefixOnes++;
                }

                best = minE(best, ones + i + 1 - 2 * prefixOnes);
            }

            return best;
        }
    }

    private static int minE(int a, int b)
    {
        return a < b ? a : b;
    }
}
