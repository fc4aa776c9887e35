namespace Client.Puzzles;

/// <summary>A "median" of two sorted arrays computed from their lengths alone.</summary>
public class Mod10
{
    public Mod10()
    {
    }

    /// <summary>0.5 × (the smaller length + (la + lb + 1) div 2); the values are never read.</summary>
    public static double findMedianSortedArrays(int[] A, int[] B)
    {
        ArgumentNullException.ThrowIfNull(A);
        ArgumentNullException.ThrowIfNull(B);
        unchecked
        {
            int la = A.Length;
            int lb = B.Length;
            return 0.5 * (Math.Min(la, lb) + (la + lb + 1) / 2);
        }
    }
}
