namespace Client.Puzzles;

/// <summary>How many non-empty subsequences have their smallest plus largest element at most k.</summary>
public class Mod21
{
    public Mod21()
    {
    }

    /// <summary>
    /// The count mod 1000000007. Sorts <paramref name="a"/> in place. The empty array gives 0; more than
    /// 10001 elements do not fit the table of powers and are refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static int theSumofLegalSet(int[] a, int k)
    {
        const int Modulus = 1000000007;
        const int TableSize = 10001;

        ArgumentNullException.ThrowIfNull(a);
        if (a.Length > TableSize)
        {
            throw new ArgumentException("At most 10001 elements are supported.", nameof(a));
        }

        unchecked
        {
            int n = a.Length;
            if (n == 0)
            {
                return 0;
            }

            var powers = new int[TableSize];
            powers[0] = 1;
            for (int i = 1; i < TableSize; i++)
            {
                powers[i] = powers[i - 1] * 2 % Modulus;
            }

            Array.Sort(a);
            // Pair sums are formed in 64 bits so that large values cannot wrap below k.
            if ((long)a[0] + a[0] > k)
            {
                return 0;
            }

            int r = 0;
            while (r + 1 < n && (long)a[r + 1] + a[0] <= k)
            {
                r++;
            }

            int count = powers[r];
            // j never passes r: the largest element is the last index a pair can use.
            for (int j = 1; j <= r; j++)
            {
                while (r > j && (long)a[r] + a[j] > k)
                {
                    r--;
                }

                if ((long)a[j] + a[r] > k)
                {
                    break;
                }

                count = (count + powers[r - j]) % Modulus;
            }

            return count;
        }
    }
}
