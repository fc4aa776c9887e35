namespace Client.Puzzles;

/// <summary>For each index the product of all other elements, from prefix and suffix products.</summary>
public class Mod89
{
    public Mod89()
    {
    }

    /// <summary>
    /// Products wrap. One element gives [0]. The empty array has nothing to give and is refused with an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static int[] getProduct(int[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        if (arr.Length == 0)
        {
            throw new ArgumentException("At least one element is needed.", nameof(arr));
        }

        unchecked
        {
            int n = arr.Length;
            if (n == 1)
            {
                return new[] { 0 };
            }

            var prefix = new int[n];
            var suffix = new int[n];
            prefix[0] = 1;
            for (int i = 1; i < n; i++)
            {
                prefix[i] = prefix[i - 1] * arr[i - 1];
            }

            suffix[n - 1] = 1;
            for (int i = n - 2; i >= 0; i--)
            {
                suffix[i] = suffix[i + 1] * arr[i + 1];
            }

            var result = new int[n];
            for (int i = 0; i < n; i++)
            {
                result[i] = prefix[i] * suffix[i];
            }

            return result;
        }
    }
}
