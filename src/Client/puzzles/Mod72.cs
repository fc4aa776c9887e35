namespace Client.Puzzles;

/// <summary>The single value among values that occur twice: the xor of all elements.</summary>
public class Mod72
{
    public Mod72()
    {
    }

    public static int singleNumber(int[] A)
    {
        ArgumentNullException.ThrowIfNull(A);
        unchecked
        {
            int result = 0;
            foreach (int x in A)
            {
                result ^= x;
            }

            return result;
        }
    }
}
