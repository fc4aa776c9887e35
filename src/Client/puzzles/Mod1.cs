namespace Client.Puzzles;

/// <summary>Longest palindromic substring, found by expanding around every centre.</summary>
public class Mod1
{
    public Mod1()
    {
    }

    /// <summary>
    /// The longest palindrome in <paramref name="s"/>; among equally long ones the last found wins.
    /// A missing or empty text gives the empty text.
    /// </summary>
    public static string longestPalindrome(string? s)
    {
        unchecked
        {
            if (string.IsNullOrEmpty(s))
            {
                return "";
            }

            int start = 0;
            int end = 0;
            for (int i = 0; i < s.Length; i++)
            {
                int odd = expandAroundCenter(s, i, i);
                int even = expandAroundCenter(s, i, i + 1);
                int len = Math.Max(odd, even);
                if (len > end - start)
                {
                    start = i - (len - 1) / 2;
                    end = i + len / 2;
                }
            }

            return s.Substring(start, end - start + 1);
        }
    }

    private static int expandAroundCenter(string s, int left, int right)
    {
        unchecked
        {
            while (left >= 0 && right < s.Length && s[left] == s[right])
            {
                left--;
                right++;
            }

            return right - left - 1;
        }
    }
}
