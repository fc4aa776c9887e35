namespace Client.Puzzles;

/// <summary>Fewest coins of 1, 2, 5, 10, 20, 50 and 100 that pay 118: 5.</summary>
public class Mod26
{
    public Mod26()
    {
    }

    public static int coinChangeX()
    {
        unchecked
        {
            return Mod25.coinChange(new[] { 1, 2, 5, 10, 20, 50, 100 }, 118);
        }
    }
}
