namespace Bindings;

/// <summary>
/// Two sides timed in the same rounds: each round runs both, the first side first in even rounds and second in odd
/// ones, so that drift and noise fall on both alike; the ratio of each round is kept and the median is reported.
/// </summary>
public static class Rounds
{
    public static (double Ratio, double A, double B) Median(int rounds, Func<double> a, Func<double> b, int warmUp = 1)
    {
        for (int i = 0; i < warmUp; i++)
        {
            a();
            b();
        }
        var ratios = new double[rounds];
        var ta = new double[rounds];
        var tb = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                ta[r] = a();
                tb[r] = b();
            }
            else
            {
                tb[r] = b();
                ta[r] = a();
            }
            ratios[r] = ta[r] / tb[r];
        }
        return (Mid(ratios), Mid(ta), Mid(tb));
    }

    private static double Mid(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
