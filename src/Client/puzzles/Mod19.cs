namespace Client.Puzzles;

/// <summary>The three-element sum closest to a target.</summary>
public class Mod19
{
    public Mod19()
    {
    }

    /// <summary>
    /// Missing or empty gives the largest int. Sorts <paramref name="numbers"/> in place and returns the
    /// closest sum of three of them; with fewer than three numbers target − the largest int (wrapping).
    /// Sums and differences are formed in 64 bits, so values near the int limits neither wrap nor break
    /// the absolute-value comparison.
    /// </summary>
    public static int threeSumClosest(int[]? numbers, int target)
    {
        unchecked
        {
            if (numbers is null || numbers.Length == 0)
            {
                return int.MaxValue;
            }

            Array.Sort(numbers);
            long best = long.MaxValue;
            for (int i = 2; i < numbers.Length; i++)
            {
                long d = explore(numbers, 0, i - 1, (long)target - numbers[i]);
                if (best == long.MaxValue || Math.Abs(d) < Math.Abs(best))
                {
                    best = d;
                }
            }

            if (best == long.MaxValue)
            {
                return target - int.MaxValue;
            }

            return (int)(target - best);
        }
    }

    // The difference between target and the closest pair sum in num[start .. end]: 0 on an exact hit.
    private static long explore(int[] num, int start, int end, long target)
    {
        unchecked
        {
            long best = long.MaxValue;
            while (start < end)
            {
                long s = (long)num[start] + num[end];
                if (s == target)
                {
                    return 0;
                }

                long d = target - s;
                if (best == long.MaxValue || Math.Abs(best) > Math.Abs(d))
                {
                    best = d;
                }

                if (s >= target)
                {
                    end--;
                }
                else
                {
                    start++;
                }
            }

            return best;
        }
    }
}
