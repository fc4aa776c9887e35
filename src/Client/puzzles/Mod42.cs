namespace Client.Puzzles;

/// <summary>Happy numbers: repeated digit-square sums that reach 1.</summary>
public class Mod42
{
    public Mod42()
    {
    }

    /// <summary>1 is happy; otherwise the digit-square sums are followed until 1 (true) or a repeat (false).</summary>
    public static bool isHappy(int n)
    {
        unchecked
        {
            if (n == 1)
            {
                return true;
            }

            var seen = new HashSet<int>();
            while (!seen.Contains(n))
            {
                seen.Add(n);
                int s = getNextHappy(n);
                if (s == 1)
                {
                    return true;
                }

                n = s;
            }

            return false;
        }
    }

    private static int getNextHappy(int n)
    {
        unchecked
        {
            int sum = 0;
            while (n != 0)
            {
                int d = n % 10;
                sum += d * d;
                n /= 10;
            }

            return sum;
        }
    }
}
