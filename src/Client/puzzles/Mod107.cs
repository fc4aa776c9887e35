namespace Client.Puzzles;

/// <summary>Ways to pay n cents with coins of 1, 5, 10 and 25.</summary>
public class Mod107
{
    public Mod107()
    {
    }

    /// <summary>Unordered ways; 0 gives 1; counts beyond the int range wrap. A negative n is refused.</summary>
    public static int waysNCents(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        unchecked
        {
            var w = new int[n + 1];
            w[0] = 1;
            foreach (int c in new[] { 1, 5, 10, 25 })
            {
                for (int j = c; j <= n; j++)
                {
                    w[j] += w[j - c];
                }
            }

            return w[n];
        }
    }
}
