namespace Client.Puzzles;

/// <summary>Trailing zeros of n!, as n div 5 + n div 25 + ... for n ≥ 0.</summary>
public class Mod84
{
    public Mod84()
    {
    }

    public static int trailingZeros(int n)
    {
        unchecked
        {
            if (n == 0)
            {
                return 0;
            }

            int sum = 0;
            while (true)
            {
                int q = n / 5;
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
