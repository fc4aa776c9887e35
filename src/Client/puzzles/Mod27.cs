namespace Client.Puzzles;

/// <summary>Fewest coins of 1, 2 and 5 that pay the missing number of [0, 1, 2] (3): 2.</summary>
public class Mod27
{
    public Mod27()
    {
    }

    public static int coinChangeXX()
    {
        unchecked
        {
            return Mod25.coinChange(new[] { 1, 2, 5 }, Mod22.findMissing(new[] { 0, 1, 2 }));
        }
    }
}
