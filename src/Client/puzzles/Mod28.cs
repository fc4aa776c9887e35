namespace Client.Puzzles;

/// <summary>Fewest coins that pay the longest run of ones in the coin list (1): 1.</summary>
public class Mod28
{
    public Mod28()
    {
    }

    public static int coinChangeXXX()
    {
        unchecked
        {
            int amount = Mod23.findMaxConsecutiveOnes(new[] { 1, 2, 5, 10, 20, 50, 100 });
            return Mod25.coinChange(new[] { 1, 2, 5, 10, 20, 50, 100 }, amount);
        }
    }
}
