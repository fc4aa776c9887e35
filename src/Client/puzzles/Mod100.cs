namespace Client.Puzzles;

/// <summary>Whether n is a sum of k primes, with a prime test that also accepts everything below 4.</summary>
public class Mod100
{
    public Mod100()
    {
    }

    /// <summary>
    /// n &lt; 2k gives false. k = 2: an odd n gives the prime test of n − 2, an even n true.
    /// k = 1: the prime test of n. Any other k: true.
    /// </summary>
    public static bool isSumOfKPrimes(int n, int k)
    {
        unchecked
        {
            // 2k is formed in 64 bits so that a large k cannot wrap below n.
            if (n < 2L * k)
            {
                return false;
            }

            if (k == 2)
            {
                return n % 2 != 0 ? isPrimes(n - 2) : true;
            }

            if (k == 1)
            {
                return isPrimes(n);
            }

            return true;
        }
    }

    private static bool isPrimes(int x)
    {
        unchecked
        {
            if (x < 4)
            {
                return true;
            }

            // d × d is formed in 64 bits: near the top of the int range it would wrap and never exceed x.
            for (int d = 2; (long)d * d <= x; d++)
            {
                if (x % d == 0)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
