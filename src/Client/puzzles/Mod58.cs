/*
 * Counts by clearing one set bit per pass, so the loop runs once per 1 bit.
 */
namespace Client.Puzzles;

/// <summary>Number of 1 bits in the 32-bit two's-complement form.</summary>
public class Mod58
{
    public Mod58()
    {
    }

    public static int numberOf1(int n)
    {
        unchecked
        {
            uint bits = (uint)n;
            int count = 0;
            while (bits != 0)
            {
                // Clears the lowest 1 bit: 12 (1100) & 11 (1011) = 8 (1000).
                bits &= bits - 1;
                count++;
            }

            return count;
        }
    }
}
