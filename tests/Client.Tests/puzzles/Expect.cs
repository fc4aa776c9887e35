namespace Client.Tests.Puzzles;

/// <summary>Comparison used by the case tables: doubles to five decimals, everything else structurally.</summary>
internal static class Expect
{
    public static void Same(string name, object? expected, object? actual)
    {
        if (expected is double e && actual is double a)
        {
            Assert.True(Math.Abs(e - a) < 5e-6, $"{name}: expected {e}, got {a}");
            return;
        }

        Assert.Equal(expected, actual);
    }
}
