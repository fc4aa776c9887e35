namespace Client.Puzzles;

/// <summary>Number of Collatz steps to reach 1.</summary>
public class Mod33
{
    public Mod33()
    {
    }

    /// <summary>
    /// Steps n → 3n + 1 for odd n and n → n div 2 otherwise until n = 1; 1 gives 0.
    /// n ≤ 0 never reaches 1, and a path that climbs above the int range would wrap; both are refused
    /// with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int digitConvert(int n)
    {
        if (n <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "Only positive numbers reach 1.");
        }

        unchecked
        {
            long value = n;
            int steps = 0;
            while (value != 1)
            {
                value = value % 2 == 1 ? 3 * value + 1 : value / 2;
                if (value > int.MaxValue)
                {
                    throw new ArgumentOutOfRangeException(nameof(n), n, "The path of this number leaves the int range.");
                }

                steps++;
            }

            return steps;
        }
    }
}
