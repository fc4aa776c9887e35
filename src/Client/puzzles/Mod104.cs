namespace Client.Puzzles;

/// <summary>Left padding of a text to a size.</summary>
public class Mod104
{
    public Mod104()
    {
    }

    /// <summary>Pads with blanks on the left up to <paramref name="size"/> characters.</summary>
    public static string leftPad(string str, int size)
    {
        unchecked
        {
            return leftPad(str, size, ' ');
        }
    }

    private static string leftPad(string str, int size, char padChar)
    {
        ArgumentNullException.ThrowIfNull(str);
        unchecked
        {
            if (size <= str.Length)
            {
                return str;
            }

            return new string(padChar, size - str.Length) + str;
        }
    }
}
