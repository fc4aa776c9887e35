/*
 * Builds the expression as text without evaluating it; the bracket turns the numbers after the
 * second into multipliers, since a/(b/c/d) equals a*c*d/b.
 */
using System.Globalization;
using System.Text;

namespace Client.Puzzles;

/// <summary>The division expression with the largest value: a/(b/c/.../z).</summary>
public class Mod98
{
    public Mod98()
    {
    }

    /// <summary>Missing or empty gives ""; one number "a"; two "a/b"; more "a/(b/c/.../z)".</summary>
    public static string optimalDivision(int[]? nums)
    {
        unchecked
        {
            if (nums is null || nums.Length == 0)
            {
                return "";
            }

            if (nums.Length == 1)
            {
                return text(nums[0]);
            }

            // Kept apart because the general path below would bracket a lone divisor, as "a/(b)".
            if (nums.Length == 2)
            {
                return text(nums[0]) + "/" + text(nums[1]);
            }

            var result = new StringBuilder();
            result.Append(text(nums[0])).Append("/(").Append(text(nums[1]));
            // Starts at 2, the first two numbers being written already: 1000, 100, 10, 2 gives
            // "1000/(100/10/2)".
            for (int i = 2; i < nums.Length; i++)
            {
                result.Append('/').Append(text(nums[i]));
            }

            return result.Append(')').ToString();
        }
    }

    /// <summary>
    /// The invariant culture keeps a negative number's sign independent of the user's regional
    /// settings.
    /// </summary>
    private static string text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
