/*
 * Pins the results and running time of puzzle methods that take no arguments, held as delegates in
 * two tables. Rows with a result go through Expect.Same under a budget of their own, while void
 * methods only have to finish in time. The last test checks intermediate values directly, so a
 * changed building block shows up there by name.
 */
using System.Diagnostics;
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class ComposedPuzzleTests
{
    /// <summary>The fourteen composed results, in table order, with a time budget for each call.</summary>
    public static TheoryData<string, Func<object?>, object?, int> Results => new()
    {
        { "Mod11.lowestProbability", () => Mod11.lowestProbability(), 4.5, 2000 },
        // Asks for the 399th count-and-say term; ends promptly only because every round keeps "1".
        { "Mod13.createBlock", () => Mod13.createBlock(), true, 2000 },
        { "Mod14.eliminate", () => Mod14.eliminate(), "", 2000 },
        { "Mod26.coinChangeX", () => Mod26.coinChangeX(), 5, 2000 },
        { "Mod27.coinChangeXX", () => Mod27.coinChangeXX(), 2, 2000 },
        { "Mod28.coinChangeXXX", () => Mod28.coinChangeXXX(), 1, 2000 },
        { "Mod29.coinChangeXXXX", () => Mod29.coinChangeXXXX(), 8, 2000 },
        { "Mod30.coinChangeL", () => Mod30.coinChangeL(), "", 2000 },
        { "Mod73.jumpFloor", () => Mod73.jumpFloor(), false, 2000 },
        // About a million calls of the uncached rope recursion.
        { "Mod74.strToInt", () => Mod74.strToInt(), 2203, 5000 },
        { "Mod76.find", () => Mod76.find(), -1, 2000 },
        { "Mod78.cutRope", () => Mod78.cutRope(), 17, 2000 },
        { "Mod79.insertSort", () => Mod79.insertSort(), false, 2000 },
        { "Mod80.insertSort", () => Mod80.insertSort(), "4", 2000 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Composed_method_gives_the_same_result_on_every_call_within_its_budget(
        string name, Func<object?> call, object? expected, int budgetMilliseconds)
    {
        // The second call shows that the first left no state behind that alters the answer. The
        // watch restarts each time, so both calls get the full budget.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var watch = Stopwatch.StartNew();
            object? actual = call();
            watch.Stop();

            // The value is compared before the time, so a call that is both wrong and slow is
            // reported as wrong.
            Expect.Same(name, expected, actual);
            Assert.True(
                watch.ElapsedMilliseconds < budgetMilliseconds,
                $"{name} took {watch.ElapsedMilliseconds} ms, budget {budgetMilliseconds} ms");
        }
    }

    public static TheoryData<string, Action> Dropped => new()
    {
        { "Mod12.weatherInitialization", Mod12.weatherInitialization },
        { "Mod15.getAccurateProposal", Mod15.getAccurateProposal },
        { "Mod75.power", Mod75.power },
        { "Mod77.bubble", Mod77.bubble },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void Composed_method_without_a_result_completes(string name, Action call)
    {
        // One watch spans both calls, so they share the two seconds.
        var watch = Stopwatch.StartNew();
        call();
        call();

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"{name} took {watch.Elapsed}");
    }

    [Fact]
    public void Composed_results_rest_on_the_intermediate_values_they_use()
    {
        Assert.Equal(3, Mod22.findMissing(new[] { 0, 1, 2 }));
        Assert.Equal(0, Mod4.myAtoi("123456"));
        Assert.Equal(21, Mod54.Fibonacci(8));
        // Units give 1, 11, 21, 31, 41 and 51, and tens give 10 to 19: 6 + 10 = 16.
        Assert.Equal(16, Mod61.numberOf1Between1AndN(56));
        // Seven pieces of length 3 multiply to 3^7 = 2187.
        Assert.Equal(2187, Mod63.cutRope(21));
        Assert.Equal(300, Mod68.intSum(24));
        // The path 6, 3, 10, 5, 16, 8, 4, 2, 1 takes 8 steps.
        Assert.Equal(8, Mod33.digitConvert(6));
        Assert.Equal(4, Mod31.integerReplacement(9));
    }
}
