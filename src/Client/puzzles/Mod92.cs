namespace Client.Puzzles;

/// <summary>Cosine similarity of two int vectors, 2 when it is undefined.</summary>
public class Mod92
{
    public Mod92()
    {
    }

    /// <summary>
    /// dot ÷ √(squares of A) ÷ √(squares of B), the dot product over the indices of A and B's squares over
    /// all of B. An empty A or a zero square sum on either side gives 2. The sums are exact (128-bit), so
    /// large elements cannot wrap them. B shorter than A is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static double cosineSimilarity(int[] A, int[] B)
    {
        ArgumentNullException.ThrowIfNull(A);
        ArgumentNullException.ThrowIfNull(B);
        unchecked
        {
            if (A.Length == 0)
            {
                return 2;
            }

            if (B.Length < A.Length)
            {
                throw new ArgumentException("B must be at least as long as A.", nameof(B));
            }

            Int128 dot = 0;
            Int128 squaresA = 0;
            for (int i = 0; i < A.Length; i++)
            {
                dot += (long)A[i] * B[i];
                squaresA += (long)A[i] * A[i];
            }

            Int128 squaresB = 0;
            foreach (int b in B)
            {
                squaresB += (long)b * b;
            }

            if (squaresA == 0 || squaresB == 0)
            {
                return 2;
            }

            return (double)dot / Math.Sqrt((double)squaresA) / Math.Sqrt((double)squaresB);
        }
    }
}
