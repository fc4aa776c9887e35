namespace Client.Puzzles;

/// <summary>Whether two equal values lie at most k indices apart.</summary>
public class Mod18
{
    public Mod18()
    {
    }

    /// <summary>
    /// A sliding set of the last k + 1 values; a value already in it gives true. A negative k is refused
    /// with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static bool containsNearbyDuplicate(int[] nums, int k)
    {
        ArgumentNullException.ThrowIfNull(nums);
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        unchecked
        {
            var window = new HashSet<int>();
            for (int i = 0; i < nums.Length; i++)
            {
                if (i > k)
                {
                    window.Remove(nums[i - k - 1]);
                }

                if (!window.Add(nums[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
