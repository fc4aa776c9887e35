namespace Client.Puzzles;

/// <summary>Closest three-coin sum to the longest run of ones in the coin list (1): 8.</summary>
public class Mod29
{
    public Mod29()
    {
    }

    public static int coinChangeXXXX()
    {
        unchecked
        {
            int target = Mod23.findMaxConsecutiveOnes(new[] { 1, 2, 5, 10, 20, 50, 100 });
            return Mod19.threeSumClosest(new[] { 1, 2, 5, 10, 20, 50, 100 }, target);
        }
    }
}
