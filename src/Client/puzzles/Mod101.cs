namespace Client.Puzzles;

/// <summary>How many digits 1 are written in 1 .. n, place by place.</summary>
public class Mod101
{
    public Mod101()
    {
    }

    /// <summary>
    /// n &lt; 1 gives 0. For every place value: ((a + 8) div 10) × value, plus (n mod value) + 1 when
    /// a mod 10 = 1, with a = n div value. The place value runs in 64 bits, so it cannot wrap past 10 to
    /// the power 9; counts beyond the int range wrap.
    /// </summary>
    public static int countDigitOne(int n)
    {
        unchecked
        {
            if (n < 1)
            {
                return 0;
            }

            long sum = 0;
            for (long value = 1; value <= n; value *= 10)
            {
                long a = n / value;
                sum += (a + 8) / 10 * value;
                if (a % 10 == 1)
                {
                    sum += n % value + 1;
                }
            }

            return (int)sum;
        }
    }
}
