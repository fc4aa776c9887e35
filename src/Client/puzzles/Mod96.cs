namespace Client.Puzzles;

/// <summary>Number of arithmetic slices of length at least 3.</summary>
public class Mod96
{
    public Mod96()
    {
    }

    /// <summary>
    /// Missing or fewer than 3 elements gives 0; otherwise the sum of run − 2 over the runs of at least 3.
    /// Neighbour differences are taken in 64 bits so that two different steps cannot wrap to the same value.
    /// </summary>
    public static int numberOfArithmeticSlices(int[]? A)
    {
        unchecked
        {
            if (A is null || A.Length < 3)
            {
                return 0;
            }

            var run = new int[A.Length];
            run[0] = 1;
            run[1] = 2;
            int total = 0;
            for (int i = 2; i < A.Length; i++)
            {
                bool sameStep = (long)A[i] - A[i - 1] == (long)A[i - 1] - A[i - 2];
                run[i] = sameStep ? run[i - 1] + 1 : 2;
                if (run[i] >= 3)
                {
                    total += run[i] - 2;
                }
            }

            return total;
        }
    }
}
