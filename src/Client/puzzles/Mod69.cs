namespace Client.Puzzles;

/// <summary>Addition by xor and carry.</summary>
public class Mod69
{
    public Mod69()
    {
    }

    /// <summary>The wrapping sum; a first value 0 gives the second.</summary>
    public static int intAdd(int num1, int num2)
    {
        unchecked
        {
            if (num1 == 0)
            {
                return num2;
            }

            while (num2 != 0)
            {
                int s = num1 ^ num2;
                num2 = (num1 & num2) << 1;
                num1 = s;
            }

            return num1;
        }
    }
}
