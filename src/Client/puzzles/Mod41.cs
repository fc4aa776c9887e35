namespace Client.Puzzles;

/// <summary>Smallest text reachable by moving one of the first K characters to the end.</summary>
public class Mod41
{
    public Mod41()
    {
    }

    /// <summary>
    /// K ≥ 2: the characters sorted by code. K ≤ 1: the smallest rotation under the current culture's
    /// comparison; a rotation replaces the kept one only when strictly smaller.
    /// </summary>
    public static string orderlyQueue(string S, int K)
    {
        ArgumentNullException.ThrowIfNull(S);
        unchecked
        {
            if (K >= 2)
            {
                char[] chars = S.ToCharArray();
                Array.Sort(chars);
                return new string(chars);
            }

            string best = S;
            for (int i = 0; i < S.Length; i++)
            {
                string rotation = S.Substring(i) + S.Substring(0, i);
                if (string.Compare(rotation, best, StringComparison.CurrentCulture) < 0)
                {
                    best = rotation;
                }
            }

            return best;
        }
    }
}
