namespace Client.Puzzles;

/// <summary>The single value among values that occur three times, by two-word bit counters.</summary>
public class Mod71
{
    public Mod71()
    {
    }

    public static int singleNumber(int[] A)
    {
        ArgumentNullException.ThrowIfNull(A);
        unchecked
        {
            int ones = 0;
            int twos = 0;
            foreach (int x in A)
            {
                int t = (x & ones) | twos;
                int o = x ^ ones;
                ones = o & ~t;
                twos = t & ~o;
            }

            return ones;
        }
    }
}
