namespace Client.Puzzles;

/// <summary>How many digits 1 are written in 1 .. n, by recursion over the leading digit.</summary>
public class Mod61
{
    public Mod61()
    {
    }

    /// <summary>n &lt; 1 gives 0. Counts beyond the int range wrap.</summary>
    public static int numberOf1Between1AndN(int n)
    {
        unchecked
        {
            return n < 1 ? 0 : process(n);
        }
    }

    private static int process(int n)
    {
        unchecked
        {
            if (n == 0)
            {
                return 0;
            }

            if (n >= 1 && n <= 9)
            {
                return 1;
            }

            int len = bitCount(n);
            int high = numOfBit(n, len);
            int p = powerOf10(len - 1);
            int first = high > 1 ? p : n + 1 - p;
            int rest = high * (len - 1) * powerOf10(len - 2);
            return first + rest + process(n % p);
        }
    }

    private static int bitCount(int n)
    {
        unchecked
        {
            int count = 1;
            while (n < -9 || n > 9)
            {
                n /= 10;
                count++;
            }

            return count;
        }
    }

    private static int numOfBit(int n, int bit)
    {
        unchecked
        {
            for (int i = 1; i < bit; i++)
            {
                n /= 10;
            }

            return n % 10;
        }
    }

    private static int powerOf10(int n)
    {
        unchecked
        {
            if (n < 0)
            {
                // 10 to a negative power truncates to 0.
                return 0;
            }

            // From the 32nd power on the wrapped value is 0, so the loop need not go further.
            int steps = Math.Min(n, 32);
            int value = 1;
            for (int i = 0; i < steps; i++)
            {
                value *= 10;
            }

            return value;
        }
    }
}
