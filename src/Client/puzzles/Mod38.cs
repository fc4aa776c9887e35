/*
 * Decides by remainders alone: 1900 fails, 2000 passes, and 0 or negative multiples of 400 pass
 * too.
 */
namespace Client.Puzzles;

/// <summary>Gregorian leap-year rule.</summary>
public class Mod38
{
    public Mod38()
    {
    }

    public static bool isLeapYear(int n)
    {
        unchecked
        {
            return n % 4 == 0 && (n % 100 != 0 || n % 400 == 0);
        }
    }
}
