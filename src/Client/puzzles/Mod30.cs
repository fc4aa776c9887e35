namespace Client.Puzzles;

/// <summary>Longest palindrome of the empty Roman numeral: the empty text.</summary>
public class Mod30
{
    public Mod30()
    {
    }

    public static string coinChangeL()
    {
        unchecked
        {
            return Mod1.longestPalindrome(Mod14.eliminate());
        }
    }
}
