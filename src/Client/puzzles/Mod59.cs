namespace Client.Puzzles;

/// <summary>Power by repeated multiplication; non-positive exponents give 1.</summary>
public class Mod59
{
    public Mod59()
    {
    }

    /// <summary>Base 0 gives 0; exponent ≥ 1 multiplies the base exponent times; exponent ≤ 0 gives 1.</summary>
    public static double power(double bing, int exponent)
    {
        unchecked
        {
            if (bing == 0)
            {
                return 0;
            }

            double result = 1;
            for (int i = 0; i < exponent; i++)
            {
                result *= bing;
            }

            return result;
        }
    }
}
