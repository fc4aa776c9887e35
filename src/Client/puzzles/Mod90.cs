namespace Client.Puzzles;

/// <summary>Trailing zeros of n!, stopping once n is at most 24.</summary>
public class Mod90
{
    public Mod90()
    {
    }

    /// <summary>n &lt; 5 gives 0; otherwise the loop q = n div 5, sum += q, stop when n ≤ 24, else n = q.</summary>
    public static int trailingZeroes(int n)
    {
        unchecked
        {
            if (n < 5)
            {
                return 0;
            }

            int sum = 0;
            while (true)
            {
                int q = n / 5;
                sum += q;
                if (n <= 24)
                {
                    return sum;
                }

                n = q;
            }
        }
    }
}
