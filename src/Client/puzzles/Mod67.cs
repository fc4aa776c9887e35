namespace Client.Puzzles;

/// <summary>A counting-out game over the numbers 1 .. n.</summary>
public class Mod67
{
    public Mod67()
    {
    }

    /// <summary>
    /// n &lt; 1 gives −1. Otherwise f = 0 and, for i = 2 .. n, f = ((f + m − 1) mod i) + 1; n = 1 gives 0.
    /// f + m − 1 is formed in 64 bits so that a large m cannot wrap.
    /// </summary>
    public static int lastRemaining(int n, int m)
    {
        unchecked
        {
            if (n < 1)
            {
                return -1;
            }

            long f = 0;
            for (long i = 2; i <= n; i++)
            {
                f = (f + m - 1) % i + 1;
            }

            return (int)f;
        }
    }

    // Steps newNumber on in circles of n, n + 1, ... N. Circle sizes outside 1 .. N would never end the
    // loop (or divide by zero) and are refused with an ArgumentOutOfRangeException.
    private static int orginaloNumber(int n, int newNumber, int N, int m)
    {
        if (n < 1 || n > N)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "The first circle size must lie in 1 .. N.");
        }

        unchecked
        {
            long x = newNumber;
            do
            {
                x = (x + m - 1) % n + 1;
                n++;
            }
            while (n != N + 1);

            return (int)x;
        }
    }
}
