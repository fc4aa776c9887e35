namespace Client.Puzzles;

/// <summary>Whether 8 is a sum of digitConvert(6) = 8 primes: false, since 8 &lt; 2 × 8.</summary>
public class Mod79
{
    public Mod79()
    {
    }

    public static bool insertSort()
    {
        unchecked
        {
            return Mod24.isSumOfKPrimes(8, Mod33.digitConvert(6));
        }
    }
}
