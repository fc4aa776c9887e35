namespace Client.Puzzles;

/// <summary>Heap sort with a max-heap.</summary>
public class Mod47
{
    public Mod47()
    {
    }

    /// <summary>
    /// Sorts H[0 .. length − 1] ascending. A length of at most 1 leaves the array as it is (the empty array
    /// included); a length above the array's length is refused with an <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static void heapSort(int[] H, int length)
    {
        ArgumentNullException.ThrowIfNull(H);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, H.Length);
        unchecked
        {
            if (length <= 1)
            {
                return;
            }

            buildingHeap(H, length);
            for (int i = length - 1; i >= 1; i--)
            {
                int t = H[0];
                H[0] = H[i];
                H[i] = t;
                heapAdjust(H, 0, i);
            }
        }
    }

    private static void buildingHeap(int[] H, int length)
    {
        unchecked
        {
            if (length <= 1)
            {
                return;
            }

            for (int s = (length - 1) / 2; s >= 0; s--)
            {
                heapAdjust(H, s, length);
            }
        }
    }

    private static void heapAdjust(int[] H, int s, int length)
    {
        unchecked
        {
            // Children are indexed in 64 bits so that 2s + 1 cannot wrap in very long arrays.
            long child = 2L * s + 1;
            while (child < length)
            {
                if (child + 1 < length && H[child] < H[child + 1])
                {
                    child++;
                }

                if (H[s] >= H[child])
                {
                    break;
                }

                int t = H[s];
                H[s] = H[child];
                H[child] = t;
                s = (int)child;
                child = 2L * s + 1;
            }
        }
    }
}
