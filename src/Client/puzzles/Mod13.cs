namespace Client.Puzzles;

/// <summary>Count-and-say of 399 (dropped), then the palindrome test of a zero date's seconds: true.</summary>
public class Mod13
{
    public Mod13()
    {
    }

    public static bool createBlock()
    {
        unchecked
        {
            _ = Mod8.countAndSay(399);
            return Mod3.isPalindrome(default(DateTime).Second);
        }
    }
}
