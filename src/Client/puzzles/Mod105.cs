namespace Client.Puzzles;

/// <summary>Longest uncommon subsequence of two texts.</summary>
public class Mod105
{
    public Mod105()
    {
    }

    /// <summary>Equal texts give −1; otherwise the greater of the two lengths.</summary>
    public static int findLUSlength(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        unchecked
        {
            if (string.Equals(a, b, StringComparison.Ordinal))
            {
                return -1;
            }

            return Math.Max(a.Length, b.Length);
        }
    }
}
