namespace Client.Puzzles;

/// <summary>How many of 1 .. n have a digit 8.</summary>
public class Mod88
{
    public Mod88()
    {
    }

    /// <summary>
    /// Counted digit by digit: n + 1 minus the numbers in 0 .. n without an 8. n ≤ 0 gives 0.
    /// </summary>
    public static int luckyNumber(int n)
    {
        unchecked
        {
            if (n <= 0)
            {
                return 0;
            }

            string digits = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            long withoutEight = 0;
            bool prefixClean = true;
            for (int i = 0; i < digits.Length && prefixClean; i++)
            {
                int d = digits[i] - '0';
                // Digits below d other than 8 may stand here, followed by any of the nine digits that are not 8.
                long smaller = d <= 8 ? d : d - 1;
                withoutEight += smaller * pow9(digits.Length - 1 - i);
                if (d == 8)
                {
                    prefixClean = false;
                }
            }

            if (prefixClean)
            {
                withoutEight++;
            }

            return (int)(n + 1L - withoutEight);
        }
    }

    private static long pow9(int exponent)
    {
        unchecked
        {
            long value = 1;
            for (int i = 0; i < exponent; i++)
            {
                value *= 9;
            }

            return value;
        }
    }
}
