namespace Client.Puzzles;

/// <summary>The index-th number whose only prime factors are 2, 3 and 5.</summary>
public class Mod62
{
    public Mod62()
    {
    }

    /// <summary>index &lt; 1 gives 0; the first is 1. Three positions step through the table without repeats.</summary>
    public static int getUglyNumber(int index)
    {
        unchecked
        {
            if (index < 1)
            {
                return 0;
            }

            var u = new int[index];
            u[0] = 1;
            int p2 = 0;
            int p3 = 0;
            int p5 = 0;
            for (int k = 1; k < index; k++)
            {
                int by2 = 2 * u[p2];
                int by3 = 3 * u[p3];
                int by5 = 5 * u[p5];
                int next = Math.Min(by2, Math.Min(by3, by5));
                u[k] = next;
                if (by2 == next)
                {
                    p2++;
                }

                if (by3 == next)
                {
                    p3++;
                }

                if (by5 == next)
                {
                    p5++;
                }
            }

            return u[index - 1];
        }
    }
}
