using System.Globalization;

namespace Client.Puzzles;

/// <summary>Base-7 text of an int.</summary>
public class Mod32
{
    public Mod32()
    {
    }

    /// <summary>
    /// Base-7 digits with a leading "-" for negative numbers (−7 gives "-10", 100 gives "202").
    /// The smallest int has no positive counterpart and is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static string convertToBase7(int num)
    {
        if (num == int.MinValue)
        {
            throw new ArgumentOutOfRangeException(nameof(num), num, "The smallest int cannot be negated.");
        }

        unchecked
        {
            if (num < 0)
            {
                return "-" + convertToBase7(-num);
            }

            if (num > 6)
            {
                return convertToBase7(num / 7) + (num % 7).ToString(CultureInfo.InvariantCulture);
            }

            return num.ToString(CultureInfo.InvariantCulture);
        }
    }
}
