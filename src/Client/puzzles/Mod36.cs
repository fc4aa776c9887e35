namespace Client.Puzzles;

/// <summary>Count of 1s among the first n digits of the self-describing sequence 1 2 2 1 1 2 1 2 2 ...</summary>
public class Mod36
{
    public Mod36()
    {
    }

    /// <summary>
    /// n ≤ 0 gives 0, n &lt; 4 gives 1. Runs are appended whole while the tail is below n; a last run of two
    /// may write index n, which does not count. The leading 1 counts.
    /// </summary>
    public static int magicalString(int n)
    {
        unchecked
        {
            if (n <= 0)
            {
                return 0;
            }

            if (n < 4)
            {
                return 1;
            }

            var digits = new int[n + 1];
            digits[0] = 1;
            digits[1] = 2;
            digits[2] = 2;
            int head = 2;
            int tail = 3;
            int digit = 1;
            int ones = 1;
            while (tail < n)
            {
                int run = digits[head];
                for (int r = 0; r < run; r++)
                {
                    digits[tail] = digit;
                    if (digit == 1 && tail < n)
                    {
                        ones++;
                    }

                    tail++;
                }

                digit = 3 - digit;
                head++;
            }

            return ones;
        }
    }
}
