namespace Client.Puzzles;

/// <summary>Last digit of (A + 1) × ... × B.</summary>
public class Mod82
{
    public Mod82()
    {
    }

    /// <summary>A ≥ B gives 1; a product digit of 0 ends early with 0.</summary>
    public static int computeLastDigit(int A, int B)
    {
        unchecked
        {
            int r = 1;
            // The counter runs in 64 bits: A + 1 and the step past B must not wrap at the int limits.
            for (long i = (long)A + 1; i <= B; i++)
            {
                r = (int)(r * (i % 10) % 10);
                if (r == 0)
                {
                    return 0;
                }
            }

            return r;
        }
    }
}
