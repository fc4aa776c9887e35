namespace Client.Puzzles;

/// <summary>Length of a text after every blank becomes "%20".</summary>
public class Mod17
{
    public Mod17()
    {
    }

    /// <summary>
    /// length + 2 × the blanks among the first <paramref name="length"/> characters; length = 0 gives 0.
    /// A scratch copy is expanded in place from the end and dropped. A length outside 0 .. Length, or a
    /// text too short to hold the expansion, is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int replaceBlank(string str, int length)
    {
        ArgumentNullException.ThrowIfNull(str);
        unchecked
        {
            if (length == 0)
            {
                return 0;
            }

            if (length < 0 || length > str.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(length), length, "The length must lie within the text.");
            }

            int blanks = 0;
            for (int i = 0; i < length; i++)
            {
                if (str[i] == ' ')
                {
                    blanks++;
                }
            }

            int expanded = length + 2 * blanks;
            if (expanded > str.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(length), length, "The text is too short to hold the expanded copy.");
            }

            char[] copy = str.ToCharArray();
            int from = length - 1;
            int to = expanded - 1;
            while (from >= 0 && to > from)
            {
                if (copy[from] == ' ')
                {
                    copy[to--] = '0';
                    copy[to--] = '2';
                    copy[to--] = '%';
                }
                else
                {
                    copy[to--] = copy[from];
                }

                from--;
            }

            return expanded;
        }
    }
}
