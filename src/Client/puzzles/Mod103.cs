/*
 * Accepts a positive int when clearing its lowest set bit leaves zero.
 */
namespace Client.Puzzles;

/// <summary>Power-of-two test.</summary>
public class Mod103
{
    public Mod103()
    {
    }

    public static bool isPowerOfTwo(int n)
    {
        unchecked
        {
            // Without n >= 1, 0 would pass, since 0 & -1 is 0.
            return n >= 1 && (n & (n - 1)) == 0;
        }
    }
}
