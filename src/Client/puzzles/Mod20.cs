/*
 * Adds 32 with no scaling, so 10 gives 42; overflow wraps.
 */
namespace Client.Puzzles;

/// <summary>Temperature shift: c + 32.</summary>
public class Mod20
{
    public Mod20()
    {
    }

    public static int cToF(int c)
    {
        unchecked
        {
            return c + 32;
        }
    }
}
