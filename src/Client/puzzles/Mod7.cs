using System.Text;

namespace Client.Puzzles;

/// <summary>Greedy Roman numerals without an upper bound.</summary>
public class Mod7
{
    public Mod7()
    {
    }

    /// <summary>The numeral of <paramref name="num"/>; num ≤ 0 gives the empty text, 4000 gives "MMMM".</summary>
    public static string intToRoman(int num)
    {
        unchecked
        {
            int[] values = { 1, 4, 5, 9, 10, 40, 50, 90, 100, 400, 500, 900, 1000 };
            string[] symbols = { "I", "IV", "V", "IX", "X", "XL", "L", "XC", "C", "CD", "D", "CM", "M" };
            var result = new StringBuilder();
            for (int k = values.Length - 1; k >= 0; k--)
            {
                while (num >= values[k])
                {
                    result.Append(symbols[k]);
                    num -= values[k];
                }
            }

            return result.ToString();
        }
    }
}
