namespace Client.Puzzles;

/// <summary>Toggled locks: person i flips every i-th lock.</summary>
public class Mod97
{
    public Mod97()
    {
    }

    /// <summary>
    /// How many of the locks 1 .. m are open after persons 1 .. n; n ≤ 0 gives 0. Persons beyond m flip
    /// nothing and are skipped. m above 100006 does not fit the table and is refused with an
    /// <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int unlock(int n, int m)
    {
        const int TableSize = 100007;

        if (m > TableSize - 1)
        {
            throw new ArgumentOutOfRangeException(nameof(m), m, "The lock table holds positions up to 100006.");
        }

        unchecked
        {
            var locks = new int[TableSize];
            int persons = Math.Min(n, m);
            for (int i = 1; i <= persons; i++)
            {
                for (int j = i; j <= m; j += i)
                {
                    locks[j] ^= 1;
                }
            }

            int open = 0;
            for (int j = 1; j <= m; j++)
            {
                open += locks[j];
            }

            return open;
        }
    }
}
