namespace Client.Puzzles;

/// <summary>Ways to cover a 2 × target strip with 2 × 1 tiles.</summary>
public class Mod57
{
    public Mod57()
    {
    }

    /// <summary>target ≤ 2 gives target; otherwise f(target) with f(1) = 1, f(2) = 2, f(t) = f(t − 1) + f(t − 2), wrapping.</summary>
    public static int rectCover(int target)
    {
        unchecked
        {
            if (target <= 2)
            {
                return target;
            }

            int previous = 1;
            int current = 2;
            for (int t = 2; t < target; t++)
            {
                int next = current + previous;
                previous = current;
                current = next;
            }

            return current;
        }
    }
}
