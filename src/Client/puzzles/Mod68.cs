namespace Client.Puzzles;

/// <summary>1 + 2 + ... + n.</summary>
public class Mod68
{
    public Mod68()
    {
    }

    /// <summary>
    /// The wrapping sum 1 + ... + n, with 0 giving 0. It is computed in closed form, so a large n cannot
    /// exhaust the stack. A negative n never reaches 0 and is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int intSum(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        unchecked
        {
            long exact = (long)n * (n + 1L) / 2;
            return (int)exact;
        }
    }
}
