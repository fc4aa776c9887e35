namespace Client.Puzzles;

/// <summary>Receptor hit by a ray in a square mirror room.</summary>
public class Mod102
{
    public Mod102()
    {
    }

    /// <summary>
    /// p = q gives 1. Otherwise j = the smallest j ≥ 2 with j × q divisible by p and t = j × q div p:
    /// (t odd, j odd) 1, (t odd, j even) 2, (t even, j odd) 0, otherwise −1. The products are formed in
    /// 64 bits. p &lt; 1 is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int mirrorReflection(int p, int q)
    {
        if (p == q)
        {
            return 1;
        }

        if (p < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(p), p, "The room size must be at least 1.");
        }

        unchecked
        {
            // The smallest j ≥ 1 with p dividing j × q is p / gcd(p, q); when that is 1, j = 2 is the first from 2 up.
            long g = gcd(p, q < 0 ? -(long)q : q);
            long j = p / g;
            if (j < 2)
            {
                j = 2;
            }

            long t = j * q / p;
            bool tOdd = t % 2 != 0;
            bool jOdd = j % 2 != 0;
            if (tOdd && jOdd)
            {
                return 1;
            }

            if (tOdd)
            {
                return 2;
            }

            return jOdd ? 0 : -1;
        }
    }

    private static long gcd(long a, long b)
    {
        unchecked
        {
            while (b != 0)
            {
                long r = a % b;
                a = b;
                b = r;
            }

            return a;
        }
    }
}
