namespace Client.Puzzles;

/// <summary>The 4th number with prime factors 2, 3 and 5 only, dropped.</summary>
public class Mod77
{
    public Mod77()
    {
    }

    public static void bubble()
    {
        unchecked
        {
            _ = Mod62.getUglyNumber(4);
        }
    }
}
