namespace Client.Puzzles;

/// <summary>Whether cards form a straight, zeros being jokers; repeated values are not checked.</summary>
public class Mod66
{
    public Mod66()
    {
    }

    /// <summary>
    /// Missing or empty gives false. d = largest − smallest of the non-zero values (in 64 bits); true when
    /// d &lt; 5 and the zeros are at least 4 − d. Without any non-zero value there is no span, and such input
    /// is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static bool isContinuous(int[]? numbers)
    {
        unchecked
        {
            if (numbers is null || numbers.Length == 0)
            {
                return false;
            }

            int zeros = 0;
            int smallest = int.MaxValue;
            int largest = int.MinValue;
            foreach (int x in numbers)
            {
                if (x == 0)
                {
                    zeros++;
                    continue;
                }

                smallest = Math.Min(smallest, x);
                largest = Math.Max(largest, x);
            }

            if (zeros == numbers.Length)
            {
                throw new ArgumentException("At least one value must be non-zero.", nameof(numbers));
            }

            long d = (long)largest - smallest;
            return d < 5 && zeros >= 4 - d;
        }
    }
}
