namespace Client.Puzzles;

/// <summary>Ways to climb n stairs taking 1 or 2 at a time.</summary>
public class Mod109
{
    public Mod109()
    {
    }

    /// <summary>n ≤ 1 gives n; otherwise f(n) with f(1) = 1, f(2) = 2, f(t) = f(t − 1) + f(t − 2), wrapping.</summary>
    public static int climbStairs(int n)
    {
        unchecked
        {
            if (n <= 1)
            {
                return n;
            }

            int previous = 1;
            int current = 2;
            for (int t = 2; t < n; t++)
            {
                int next = current + previous;
                previous = current;
                current = next;
            }

            return current;
        }
    }
}
