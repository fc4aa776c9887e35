namespace Client.Puzzles;

/// <summary>Base-7 text of the replacement steps of 9 (4): "4".</summary>
public class Mod80
{
    public Mod80()
    {
    }

    public static string insertSort()
    {
        unchecked
        {
            return Mod32.convertToBase7(Mod31.integerReplacement(9));
        }
    }
}
