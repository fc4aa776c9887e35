using System.Text;

namespace Client.Puzzles;

/// <summary>Phone keypad letters.</summary>
public class Mod5
{
    public Mod5()
    {
    }

    /// <summary>
    /// One character gives its keypad letters. Longer texts give the letters of every character
    /// from index 1 on, joined; the first character is not used. A missing or empty text gives the empty text.
    /// </summary>
    public static string letterCombinations(string? digits)
    {
        unchecked
        {
            if (string.IsNullOrEmpty(digits))
            {
                return "";
            }

            if (digits.Length == 1)
            {
                return getPhoneCombination(digits[0]);
            }

            var result = new StringBuilder();
            for (int i = 1; i < digits.Length; i++)
            {
                result.Append(getPhoneCombination(digits[i]));
            }

            return result.ToString();
        }
    }

    private static string getPhoneCombination(char num)
    {
        unchecked
        {
            switch (num)
            {
                case '2': return "abc";
                case '3': return "def";
                case '4': return "ghi";
                case '5': return "jkl";
                case '6': return "mno";
                case '7': return "pqrs";
                case '8': return "tuv";
                case '9': return "wxyz";
                default: return " ";
            }
        }
    }
}
