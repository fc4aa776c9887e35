namespace Client.Puzzles;

/// <summary>How many numbers of at most n digits have no repeated digit.</summary>
public class Mod37
{
    public Mod37()
    {
    }

    /// <summary>
    /// 0 gives 1; otherwise 10 plus, for k = 2 .. n, the product 9 × 9 × 8 × ... over k factors.
    /// From k = 11 on the products are 0, so only k up to 10 is computed (n ≥ 10 gives 8877691).
    /// A negative n is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int countNumbersWithUniqueDigits(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        unchecked
        {
            if (n == 0)
            {
                return 1;
            }

            int last = Math.Min(n, 10);
            int sum = 10;
            for (int k = 2; k <= last; k++)
            {
                int product = 9;
                for (int f = 9; f >= 11 - k; f--)
                {
                    product *= f;
                }

                sum += product;
            }

            return sum;
        }
    }
}
