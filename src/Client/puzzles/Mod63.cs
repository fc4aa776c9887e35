namespace Client.Puzzles;

/// <summary>Largest product of a split of a rope of length target into at least two parts.</summary>
public class Mod63
{
    public Mod63()
    {
    }

    /// <summary>cutRope(target, 0): targets below 2 give 0. Products beyond the int range wrap.</summary>
    public static int cutRope(int target)
    {
        // Above this length the plain recursion (2 to the power target − 1 calls, as deep as the target)
        // would run for ages and, for long ropes, exhaust the stack; the same recurrence is then filled in as a table.
        const int LongestRecursiveTarget = 24;

        unchecked
        {
            if (target > LongestRecursiveTarget)
            {
                return cutRopeByTable(target);
            }

            return cutRope(target, 0);
        }
    }

    private static int cutRope(int target, int max)
    {
        unchecked
        {
            if (target < 2)
            {
                return max;
            }

            for (int i = target - 1; i >= 1; i--)
            {
                int product = (target - i) * cutRope(i, i);
                if (product > max)
                {
                    max = product;
                }
            }

            return max;
        }
    }

    // best[i] = cutRope(i, i), built from the shorter lengths; the last entry is cutRope(target, 0).
    private static int cutRopeByTable(int target)
    {
        unchecked
        {
            var best = new int[target];
            for (int length = 0; length < target; length++)
            {
                best[length] = bestSplit(best, length, length);
            }

            return bestSplit(best, target, 0);
        }
    }

    private static int bestSplit(int[] best, int target, int max)
    {
        unchecked
        {
            if (target < 2)
            {
                return max;
            }

            for (int i = target - 1; i >= 1; i--)
            {
                int product = (target - i) * best[i];
                if (product > max)
                {
                    max = product;
                }
            }

            return max;
        }
    }
}
