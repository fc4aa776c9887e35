namespace Client.Puzzles;

/// <summary>Trailing zeros of n!, as n div 5 + n div 25 + ... for n ≥ 0 (64-bit).</summary>
public class Mod35
{
    public Mod35()
    {
    }

    public static long trailingZeros(long n)
    {
        unchecked
        {
            if (n == 0)
            {
                return 0;
            }

            long sum = 0;
            while (true)
            {
                long q = n / 5;
                sum += q;
                if (n >= -4 && n <= 4)
                {
                    return sum;
                }

                n = q;
            }
        }
    }
}
