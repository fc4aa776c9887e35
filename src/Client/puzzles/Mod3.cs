namespace Client.Puzzles;

/// <summary>Decimal palindrome test by reversing half of the number.</summary>
public class Mod3
{
    public Mod3()
    {
    }

    /// <summary>Negative numbers and non-zero multiples of 10 are not palindromes.</summary>
    public static bool isPalindrome(int x)
    {
        unchecked
        {
            if (x < 0 || (x % 10 == 0 && x != 0))
            {
                return false;
            }

            int rev = 0;
            while (x > rev)
            {
                rev = rev * 10 + x % 10;
                x /= 10;
            }

            return x == rev || x == rev / 10;
        }
    }
}
