namespace Client.Puzzles;

/// <summary>Number of doublings of 1 until the value reaches n.</summary>
public class Mod99
{
    public Mod99()
    {
    }

    /// <summary>
    /// n &lt; 2 gives 0. An n above 2 to the power 30 would make the doubling wrap and never reach it;
    /// it is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int getAns(int n)
    {
        if (n > 1 << 30)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "The doubling stays in int only up to 2 to the power 30.");
        }

        unchecked
        {
            if (n < 2)
            {
                return 0;
            }

            int count = 0;
            int value = 1;
            while (value < n)
            {
                value *= 2;
                count++;
            }

            return count;
        }
    }
}
