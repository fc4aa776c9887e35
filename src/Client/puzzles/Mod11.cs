namespace Client.Puzzles;

/// <summary>Palindrome of the class name (dropped), then the length-based median of two fixed arrays: 4.5.</summary>
public class Mod11
{
    public Mod11()
    {
    }

    public static double lowestProbability()
    {
        unchecked
        {
            _ = Mod1.longestPalindrome(nameof(Mod11));
            return Mod10.findMedianSortedArrays(new[] { 6, 7, 8, 9 }, new[] { 1, 2, 3, 4, 5 });
        }
    }
}
