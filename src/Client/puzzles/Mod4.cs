namespace Client.Puzzles;

/// <summary>Text-to-number conversion that never reads its digits.</summary>
public class Mod4
{
    public Mod4()
    {
    }

    /// <summary>Always 0.</summary>
    public static int myAtoi(string? str)
    {
        unchecked
        {
            return 0;
        }
    }
}
