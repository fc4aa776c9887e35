namespace Client.Puzzles;

/// <summary>Strict text-to-int conversion: an optional sign, then digits only.</summary>
public class Mod60
{
    public Mod60()
    {
    }

    /// <summary>
    /// The value of an optional "+" or "-" followed by digits. The empty or missing text, a sign alone,
    /// any other character and values outside the int range give 0.
    /// </summary>
    public static int strToInt(string? str)
    {
        unchecked
        {
            if (string.IsNullOrEmpty(str))
            {
                return 0;
            }

            int i = 0;
            bool negative = false;
            if (str[0] == '+' || str[0] == '-')
            {
                negative = str[0] == '-';
                i = 1;
            }

            if (i == str.Length)
            {
                return 0;
            }

            long value = 0;
            for (; i < str.Length; i++)
            {
                char c = str[i];
                if (c < '0' || c > '9')
                {
                    return 0;
                }

                value = value * 10 + (c - '0');
                if (value > 2147483648L)
                {
                    return 0;
                }
            }

            if (negative)
            {
                value = -value;
            }

            if (value > int.MaxValue || value < int.MinValue)
            {
                return 0;
            }

            return (int)value;
        }
    }
}
