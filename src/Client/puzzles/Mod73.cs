/*
 * Chains Mod54 into Mod42 on a fixed index, so callers supply nothing.
 */
namespace Client.Puzzles;

/// <summary>Whether F(8) = 21 is happy: false.</summary>
public class Mod73
{
    public Mod73()
    {
    }

    public static bool jumpFloor()
    {
        unchecked
        {
            // Index 8 lies within 0 .. 39, so Fibonacci does not throw.
            return Mod42.isHappy(Mod54.Fibonacci(8));
        }
    }
}
