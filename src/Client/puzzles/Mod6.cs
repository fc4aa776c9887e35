namespace Client.Puzzles;

/// <summary>All balanced bracket texts of n pairs.</summary>
public class Mod6
{
    public Mod6()
    {
    }

    /// <summary>
    /// n = 0 gives [""]; n &lt; 0 gives []. Otherwise, for c = 0 .. n − 1, every "(" + L + ")" + R
    /// with L from the texts of c pairs and R from those of n − 1 − c pairs, in list order.
    /// </summary>
    public static List<string> generateParenthesis(int n)
    {
        unchecked
        {
            var result = new List<string>();
            if (n < 0)
            {
                return result;
            }

            if (n == 0)
            {
                result.Add("");
                return result;
            }

            for (int c = 0; c < n; c++)
            {
                List<string> inner = generateParenthesis(c);
                List<string> outer = generateParenthesis(n - 1 - c);
                foreach (string left in inner)
                {
                    foreach (string right in outer)
                    {
                        result.Add("(" + left + ")" + right);
                    }
                }
            }

            return result;
        }
    }
}
