namespace Client.Puzzles;

/// <summary>Sum over the elements of x × (the sum of the elements before it), mod 1000000007.</summary>
public class Mod91
{
    public Mod91()
    {
    }

    /// <summary>
    /// Empty gives 0. The product and the running sum are formed in 64 bits before they are reduced,
    /// so they cannot wrap; remainders keep the sign of their dividend.
    /// </summary>
    public static int takeTheElementAndQueryTheSum(int[] arr)
    {
        const long Modulus = 1000000007;

        ArgumentNullException.ThrowIfNull(arr);
        unchecked
        {
            long total = 0;
            long s = 0;
            foreach (int x in arr)
            {
                total = (total + x * s % Modulus) % Modulus;
                s = (x + s) % Modulus;
            }

            return (int)total;
        }
    }
}
