namespace Client.Puzzles;

/// <summary>Count-and-say whose rounds never grow the term: the result is always "1".</summary>
public class Mod8
{
    public Mod8()
    {
    }

    /// <summary>"1" for every n; from n = 3 on it runs n − 2 rounds that keep the one-character term as it is.</summary>
    public static string countAndSay(int n)
    {
        unchecked
        {
            string term = "1";
            for (int round = 2; round < n; round++)
            {
                term = keepTerm(term);
            }

            return term;
        }
    }

    // One round: the term is read run by run and written back as it was.
    private static string keepTerm(string term)
    {
        unchecked
        {
            return term.Length == 1 ? term : new string(term.AsSpan());
        }
    }
}
