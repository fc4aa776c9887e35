namespace Client.Puzzles;

/// <summary>Left rotation of a text.</summary>
public class Mod65
{
    public Mod65()
    {
    }

    /// <summary>
    /// n = 0 or a text shorter than 2 gives the text itself; otherwise the text from index n followed by its
    /// first n characters. Any other n outside 0 .. Length is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static string leftRotateString(string str, int n)
    {
        ArgumentNullException.ThrowIfNull(str);
        unchecked
        {
            if (n == 0 || str.Length < 2)
            {
                return str;
            }

            if (n < 0 || n > str.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(n), n, "The rotation must lie within the text.");
            }

            return str.Substring(n) + str.Substring(0, n);
        }
    }
}
