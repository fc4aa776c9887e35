namespace Client.Puzzles;

/// <summary>The numbers 1 .. n in lexicographic order, by walking the decimal prefix tree.</summary>
public class Mod40
{
    public Mod40()
    {
    }

    /// <summary>
    /// n &lt; 1 gives an empty list. n above a tenth of the largest int would wrap cur × 10 and is refused
    /// with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static List<int> lexicalOrder(int n)
    {
        if (n > int.MaxValue / 10)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "n may be at most a tenth of the largest int.");
        }

        unchecked
        {
            if (n < 1)
            {
                return new List<int>();
            }

            var result = new List<int>(n);
            int cur = 1;
            for (int count = 0; count < n; count++)
            {
                result.Add(cur);
                if (cur * 10 <= n)
                {
                    cur *= 10;
                }
                else if (cur % 10 == 9 || cur + 1 > n)
                {
                    while (cur / 10 % 10 == 9)
                    {
                        cur /= 10;
                    }

                    cur = cur / 10 + 1;
                }
                else
                {
                    cur++;
                }
            }

            return result;
        }
    }
}
