namespace Client.Puzzles;

/// <summary>Index of the first digit that occurs exactly once.</summary>
public class Mod49
{
    public Mod49()
    {
    }

    /// <summary>
    /// The first index whose digit occurs once, else −1; a missing or empty text gives −1.
    /// The text must hold decimal digits only; any other character is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static int firstNotRepeatingChar(string? str)
    {
        unchecked
        {
            if (string.IsNullOrEmpty(str))
            {
                return -1;
            }

            var counts = new int[256];
            foreach (char c in str)
            {
                if (c < '0' || c > '9')
                {
                    throw new ArgumentException("Only decimal digits are counted.", nameof(str));
                }

                counts[c - '0']++;
            }

            for (int i = 0; i < str.Length; i++)
            {
                if (counts[str[i] - '0'] == 1)
                {
                    return i;
                }
            }

            return -1;
        }
    }
}
