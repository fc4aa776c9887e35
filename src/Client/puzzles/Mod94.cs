namespace Client.Puzzles;

/// <summary>Fewest drops that find the critical floor with two eggs.</summary>
public class Mod94
{
    public Mod94()
    {
    }

    /// <summary>The smallest k ≥ 1 with 1 + 2 + ... + k ≥ n; n ≤ 1 gives 1. The sum runs in 64 bits.</summary>
    public static int dropEggs(int n)
    {
        unchecked
        {
            if (n <= 1)
            {
                return 1;
            }

            long sum = 0;
            int k = 0;
            while (sum < n)
            {
                k++;
                sum += k;
            }

            return k;
        }
    }
}
