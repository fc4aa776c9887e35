namespace Client.Puzzles;

/// <summary>Digit reversal that drops every digit: the result is always 0.</summary>
public class Mod9
{
    public Mod9()
    {
    }

    /// <summary>Divides by 10 until one digit is left, then gives 0.</summary>
    public static int reverser(int x)
    {
        unchecked
        {
            while (x < -9 || x > 9)
            {
                x /= 10;
            }

            return 0;
        }
    }
}
