namespace Client.Puzzles;

/// <summary>The one number of 0 .. Length missing from an array of distinct values.</summary>
public class Mod22
{
    public Mod22()
    {
    }

    /// <summary>
    /// Places every value at its own index in place, then gives the first index holding another value,
    /// else Length. Values outside 0 .. Length, or repeated values (which would keep swapping for ever),
    /// are refused with an <see cref="ArgumentException"/> before anything moves.
    /// </summary>
    public static int findMissing(int[] nums)
    {
        ArgumentNullException.ThrowIfNull(nums);
        int n = nums.Length;
        var seen = new bool[n + 1];
        foreach (int v in nums)
        {
            if (v < 0 || v > n)
            {
                throw new ArgumentException("Every value must lie in 0 .. Length.", nameof(nums));
            }

            if (seen[v])
            {
                throw new ArgumentException("The values must be distinct.", nameof(nums));
            }

            seen[v] = true;
        }

        unchecked
        {
            int i = 0;
            while (i < n)
            {
                int v = nums[i];
                if (v != n && v != i)
                {
                    nums[i] = nums[v];
                    nums[v] = v;
                }
                else
                {
                    i++;
                }
            }

            for (int j = 0; j < n; j++)
            {
                if (nums[j] != j)
                {
                    return j;
                }
            }

            return n;
        }
    }
}
