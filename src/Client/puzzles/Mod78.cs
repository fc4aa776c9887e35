namespace Client.Puzzles;

/// <summary>The 1-digit count up to 64: 17.</summary>
public class Mod78
{
    public Mod78()
    {
    }

    public static int cutRope()
    {
        unchecked
        {
            return Mod61.numberOf1Between1AndN(64);
        }
    }
}
