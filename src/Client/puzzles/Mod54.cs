namespace Client.Puzzles;

/// <summary>Fibonacci numbers F(0) .. F(39) from a table.</summary>
public class Mod54
{
    public Mod54()
    {
    }

    /// <summary>F(n) with F(0) = 0, F(1) = 1. n outside 0 .. 39 is refused with an <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static int Fibonacci(int n)
    {
        const int TableSize = 40;

        if (n < 0 || n >= TableSize)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "The table holds F(0) to F(39).");
        }

        unchecked
        {
            var table = new int[TableSize];
            table[0] = 0;
            table[1] = 1;
            for (int i = 2; i < TableSize; i++)
            {
                table[i] = table[i - 1] + table[i - 2];
            }

            return table[n];
        }
    }
}
