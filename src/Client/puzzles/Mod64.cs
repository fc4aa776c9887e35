namespace Client.Puzzles;

/// <summary>Every run of at least two consecutive positive integers with a given sum.</summary>
public class Mod64
{
    public Mod64()
    {
    }

    /// <summary>
    /// The runs in ascending order of their first number, each ascending; sum &lt; 3 gives an empty list.
    /// The window sum is formed in 64 bits, since it can reach about 1.5 × sum.
    /// </summary>
    public static List<List<int>> findContinuousSequence(int sum)
    {
        unchecked
        {
            var result = new List<List<int>>();
            if (sum < 3)
            {
                return result;
            }

            int lo = 1;
            int hi = 2;
            while (lo < hi)
            {
                long s = (long)(hi - lo + 1) * ((long)lo + hi) / 2;
                if (s == sum)
                {
                    var run = new List<int>(hi - lo + 1);
                    for (int v = lo; v <= hi; v++)
                    {
                        run.Add(v);
                    }

                    result.Add(run);
                    lo++;
                }
                else if (s < sum)
                {
                    hi++;
                }
                else
                {
                    lo++;
                }
            }

            return result;
        }
    }
}
