namespace Client.Puzzles;

/// <summary>Digital root.</summary>
public class Mod83
{
    public Mod83()
    {
    }

    /// <summary>0 gives 0; otherwise the digits from the least significant fold into v = (v × 10 + d) mod 9, and 0 becomes 9.</summary>
    public static int addDigits(int num)
    {
        unchecked
        {
            if (num == 0)
            {
                return 0;
            }

            int v = 0;
            while (num != 0)
            {
                int d = num % 10;
                v = (v * 10 + d) % 9;
                num /= 10;
            }

            return v == 0 ? 9 : v;
        }
    }
}
