namespace Client.Puzzles;

/// <summary>Whether the last index can be reached by jumps of at most A[j] from index j.</summary>
public class Mod108
{
    public Mod108()
    {
    }

    /// <summary>
    /// A reach table: index 0 is reachable; index i when some reachable j &lt; i has i ≤ A[j] + j (formed in
    /// 64 bits). The empty array has no last index and is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static bool canJump(int[] A)
    {
        ArgumentNullException.ThrowIfNull(A);
        if (A.Length == 0)
        {
            throw new ArgumentException("At least one element is needed.", nameof(A));
        }

        unchecked
        {
            var reachable = new bool[A.Length];
            reachable[0] = true;
            for (int i = 1; i < A.Length; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    if (reachable[j] && i <= (long)A[j] + j)
                    {
                        reachable[i] = true;
                        break;
                    }
                }
            }

            return reachable[A.Length - 1];
        }
    }
}
