namespace Client.Puzzles;

/// <summary>Runs of consecutive numbers adding up to 1 + ... + 24 (300), dropped.</summary>
public class Mod75
{
    public Mod75()
    {
    }

    public static void power()
    {
        unchecked
        {
            _ = Mod64.findContinuousSequence(Mod68.intSum(24));
        }
    }
}
