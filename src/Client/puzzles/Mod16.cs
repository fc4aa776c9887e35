using System.Globalization;
using System.Text;

namespace Client.Puzzles;

/// <summary>Schoolbook multiplication of two digit texts; leading zeros are kept.</summary>
public class Mod16
{
    public Mod16()
    {
    }

    /// <summary>
    /// The product of two digit texts ("0" times "123" gives "000"). Both texts empty is refused
    /// with an <see cref="ArgumentException"/>, since there is no cell to write.
    /// </summary>
    public static string multiply(string num1, string num2)
    {
        ArgumentNullException.ThrowIfNull(num1);
        ArgumentNullException.ThrowIfNull(num2);
        if (num1.Length == 0 && num2.Length == 0)
        {
            throw new ArgumentException("At least one of the two digit texts must be non-empty.", nameof(num1));
        }

        unchecked
        {
            var cells = new int[num1.Length + num2.Length - 1];
            for (int i = 0; i < num1.Length; i++)
            {
                for (int j = 0; j < num2.Length; j++)
                {
                    cells[i + j] += (num1[i] - '0') * (num2[j] - '0');
                }
            }

            var result = new StringBuilder();
            int carry = 0;
            for (int i = cells.Length - 1; i >= 0; i--)
            {
                int v = cells[i] + carry;
                if (v > 9)
                {
                    result.Insert(0, (v % 10).ToString(CultureInfo.InvariantCulture));
                    carry = v / 10;
                }
                else
                {
                    result.Insert(0, v.ToString(CultureInfo.InvariantCulture));
                    carry = 0;
                }
            }

            if (carry >= 1)
            {
                result.Insert(0, carry.ToString(CultureInfo.InvariantCulture));
            }

            return result.ToString();
        }
    }
}
