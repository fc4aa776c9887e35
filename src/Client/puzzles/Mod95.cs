namespace Client.Puzzles;

/// <summary>Strict triangle inequality.</summary>
public class Mod95
{
    public Mod95()
    {
    }

    /// <summary>b + a &gt; c, c + b &gt; a and c + a &gt; b; the sums are formed in 64 bits so they cannot wrap.</summary>
    public static bool isValidTriangle(int a, int b, int c)
    {
        unchecked
        {
            return (long)b + a > c && (long)c + b > a && (long)c + a > b;
        }
    }
}
