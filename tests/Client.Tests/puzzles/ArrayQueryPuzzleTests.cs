/*
 * Pins the results of the array queries in the numbered Mod classes. Three tables hold named calls
 * with a declared result, with inputs at the edge of int arithmetic, or with inputs that must be
 * refused. Two tests look at what a call does to the caller's array. The seeded random tests work
 * out the answer a second way, mostly by enumerating triples, subsets or windows of arrays small
 * enough for that, and compare. Some of the methods sort the array they are given, so the place of
 * a call among reads of its array matters.
 */
using System.Numerics;
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class ArrayQueryPuzzleTests
{
    /// <summary>
    /// Rows ascend to the right and columns ascend downwards, which is what the two searches work
    /// on. 7 is present, 5 is absent but lies within the range of values, and 0 and 16 lie just
    /// outside the range 1 to 15. The array is shared by many rows of the table, so a search must
    /// not change it.
    /// </summary>
    private static readonly int[][] s_grid =
    {
        new[] { 1, 2, 8, 9 },
        new[] { 2, 4, 9, 12 },
        new[] { 4, 7, 10, 13 },
        new[] { 6, 8, 11, 15 },
    };

    /// <summary>
    /// Each row gives a name, a call and its result. Several results follow rules the method names
    /// do not tell. findMedianSortedArrays gives half the combined element count, so 4 + 5 elements
    /// give 4.5 whatever they hold. isContinuous ignores zeros and accepts repeats: [0, 0, 1, 2, 5]
    /// spans 5 − 1 = 4 and passes with five elements, while [1, 2, 3, 4, 6] spans 5 and fails.
    /// cosineSimilarity returns 2.0, outside the range of a cosine, when a vector is all zeros or
    /// empty. getProduct of a single element is [0].
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> EdgeCases => new()
    {
        { "findMedianSortedArrays of 4 and 5 elements", () => Mod10.findMedianSortedArrays(new[] { 6, 7, 8, 9 }, new[] { 1, 2, 3, 4, 5 }), 4.5 },
        { "findMedianSortedArrays [1, 3] and [2]", () => Mod10.findMedianSortedArrays(new[] { 1, 3 }, new[] { 2 }), 1.5 },
        { "findMedianSortedArrays of two empty arrays", () => Mod10.findMedianSortedArrays(Array.Empty<int>(), Array.Empty<int>()), 0.0 },
        { "findMedianSortedArrays ignores the values", () => Mod10.findMedianSortedArrays(new[] { 100, 200 }, new[] { -7 }), 1.5 },
        { "containsNearbyDuplicate k = 3", () => Mod18.containsNearbyDuplicate(new[] { 1, 2, 3, 1 }, 3), true },
        { "containsNearbyDuplicate k = 2", () => Mod18.containsNearbyDuplicate(new[] { 1, 2, 3, 1 }, 2), false },
        { "containsNearbyDuplicate k = 0", () => Mod18.containsNearbyDuplicate(new[] { 1, 1 }, 0), false },
        { "containsNearbyDuplicate empty", () => Mod18.containsNearbyDuplicate(Array.Empty<int>(), 5), false },
        { "threeSumClosest [-1, 2, 1, -4] and 1", () => Mod19.threeSumClosest(new[] { -1, 2, 1, -4 }, 1), 2 },
        { "threeSumClosest of the coins and 1", () => Mod19.threeSumClosest(new[] { 1, 2, 5, 10, 20, 50, 100 }, 1), 8 },
        { "threeSumClosest of two numbers", () => Mod19.threeSumClosest(new[] { 1, 2 }, 5), -2147483642 },
        { "threeSumClosest exact hit", () => Mod19.threeSumClosest(new[] { 3, 1, 2, 9 }, 6), 6 },
        { "threeSumClosest missing", () => Mod19.threeSumClosest(null, 5), int.MaxValue },
        { "threeSumClosest empty", () => Mod19.threeSumClosest(Array.Empty<int>(), 5), int.MaxValue },
        { "theSumofLegalSet [3, 5, 6, 7] and 9", () => Mod21.theSumofLegalSet(new[] { 3, 5, 6, 7 }, 9), 4 },
        { "theSumofLegalSet six elements and 12", () => Mod21.theSumofLegalSet(new[] { 2, 3, 3, 4, 6, 7 }, 12), 61 },
        { "theSumofLegalSet [3, 3, 6, 8] and 10", () => Mod21.theSumofLegalSet(new[] { 3, 3, 6, 8 }, 10), 6 },
        { "theSumofLegalSet [5] and 4", () => Mod21.theSumofLegalSet(new[] { 5 }, 4), 0 },
        { "findMissing [3, 0, 1]", () => Mod22.findMissing(new[] { 3, 0, 1 }), 2 },
        { "findMissing [0, 1]", () => Mod22.findMissing(new[] { 0, 1 }), 2 },
        { "findMissing [1]", () => Mod22.findMissing(new[] { 1 }), 0 },
        { "findMissing empty", () => Mod22.findMissing(Array.Empty<int>()), 0 },
        { "findMaxConsecutiveOnes", () => Mod23.findMaxConsecutiveOnes(new[] { 1, 1, 0, 1, 1, 1, 2, 1 }), 3 },
        { "findMaxConsecutiveOnes of the coins", () => Mod23.findMaxConsecutiveOnes(new[] { 1, 2, 5, 10, 20, 50, 100 }), 1 },
        { "bottom-left find 7", () => Mod52.find(s_grid, 7), true },
        { "bottom-left find 5", () => Mod52.find(s_grid, 5), false },
        { "bottom-left find 16", () => Mod52.find(s_grid, 16), false },
        { "bottom-left find 0", () => Mod52.find(s_grid, 0), false },
        { "bottom-left find without rows", () => Mod52.find(Array.Empty<int[]>(), 1), false },
        { "bottom-left find with an empty first row", () => Mod52.find(new[] { Array.Empty<int>() }, 1), false },
        { "top-right find 7", () => Mod53.find(7, s_grid), true },
        { "top-right find 5", () => Mod53.find(5, s_grid), false },
        { "top-right find 16", () => Mod53.find(16, s_grid), false },
        { "top-right find 0", () => Mod53.find(0, s_grid), false },
        { "top-right find without rows", () => Mod53.find(1, Array.Empty<int[]>()), false },
        { "isContinuous [0, 0, 1, 2, 5]", () => Mod66.isContinuous(new[] { 0, 0, 1, 2, 5 }), true },
        { "isContinuous with a repeated value", () => Mod66.isContinuous(new[] { 1, 1, 2, 3, 5 }), true },
        { "isContinuous [1, 2, 3, 4, 6]", () => Mod66.isContinuous(new[] { 1, 2, 3, 4, 6 }), false },
        { "isContinuous [0, 0, 0, 0, 7]", () => Mod66.isContinuous(new[] { 0, 0, 0, 0, 7 }), true },
        { "isContinuous missing", () => Mod66.isContinuous(null), false },
        { "isContinuous empty", () => Mod66.isContinuous(Array.Empty<int>()), false },
        { "getDis best gain", () => Mod70.getDis(new[] { 7, 1, 5, 3, 6, 4 }, 6), 5 },
        { "getDis falling", () => Mod70.getDis(new[] { 7, 6, 4, 3, 1 }, 5), 0 },
        { "getDis only the first n", () => Mod70.getDis(new[] { 7, 1, 5, 3, 6, 40 }, 5), 5 },
        { "getDis n = 1", () => Mod70.getDis(new[] { 1, 9 }, 1), 0 },
        { "three-times singleNumber", () => Mod71.singleNumber(new[] { 2, 2, 3, 2 }), 3 },
        { "three-times singleNumber negative", () => Mod71.singleNumber(new[] { -2, -2, 1, 1, -3, 1, -3, -3, -4, -2 }), -4 },
        { "two-times singleNumber", () => Mod72.singleNumber(new[] { 4, 1, 2, 1, 2 }), 4 },
        { "flipDigit [1, 0, 1, 0]", () => Mod85.flipDigit(new[] { 1, 0, 1, 0 }), 1 },
        { "flipDigit [0, 0, 1, 1]", () => Mod85.flipDigit(new[] { 0, 0, 1, 1 }), 2 },
        { "flipDigit [1, 1, 0, 0]", () => Mod85.flipDigit(new[] { 1, 1, 0, 0 }), 0 },
        { "flipDigit empty", () => Mod85.flipDigit(Array.Empty<int>()), 0 },
        { "flipDigit counts other values as 0", () => Mod85.flipDigit(new[] { 1, 7, 1 }), 1 },
        { "getProduct of four", () => Mod89.getProduct(new[] { 1, 2, 3, 4 }), new[] { 24, 12, 8, 6 } },
        { "getProduct of two", () => Mod89.getProduct(new[] { 2, 3 }), new[] { 3, 2 } },
        { "getProduct of one", () => Mod89.getProduct(new[] { 5 }), new[] { 0 } },
        { "takeTheElementAndQueryTheSum [1, 2, 3]", () => Mod91.takeTheElementAndQueryTheSum(new[] { 1, 2, 3 }), 11 },
        { "takeTheElementAndQueryTheSum empty", () => Mod91.takeTheElementAndQueryTheSum(Array.Empty<int>()), 0 },
        { "cosineSimilarity", () => Mod92.cosineSimilarity(new[] { 1, 2, 3 }, new[] { 2, 3, 4 }), 0.99258 },
        { "cosineSimilarity with zero A", () => Mod92.cosineSimilarity(new[] { 0 }, new[] { 1 }), 2.0 },
        { "cosineSimilarity with zero B", () => Mod92.cosineSimilarity(new[] { 1 }, new[] { 0 }), 2.0 },
        { "cosineSimilarity with empty A", () => Mod92.cosineSimilarity(Array.Empty<int>(), Array.Empty<int>()), 2.0 },
        { "cosineSimilarity counts all of B's squares", () => Mod92.cosineSimilarity(new[] { 1 }, new[] { 1, 1 }), 0.70711 },
        { "numberOfArithmeticSlices [1, 2, 3, 4]", () => Mod96.numberOfArithmeticSlices(new[] { 1, 2, 3, 4 }), 3 },
        { "numberOfArithmeticSlices two runs", () => Mod96.numberOfArithmeticSlices(new[] { 1, 2, 3, 8, 9, 10 }), 2 },
        { "numberOfArithmeticSlices [1, 3, 5, 7, 9]", () => Mod96.numberOfArithmeticSlices(new[] { 1, 3, 5, 7, 9 }), 6 },
        { "numberOfArithmeticSlices missing", () => Mod96.numberOfArithmeticSlices(null), 0 },
        { "numberOfArithmeticSlices of two", () => Mod96.numberOfArithmeticSlices(new[] { 1, 2 }), 0 },
        { "canJump [2, 3, 1, 1, 4]", () => Mod108.canJump(new[] { 2, 3, 1, 1, 4 }), true },
        { "canJump [3, 2, 1, 0, 4]", () => Mod108.canJump(new[] { 3, 2, 1, 0, 4 }), false },
        { "canJump [0]", () => Mod108.canJump(new[] { 0 }), true },
        { "longestIncreasingSubsequence", () => Mod110.longestIncreasingSubsequence(new[] { 10, 9, 2, 5, 3, 7, 101, 18 }), 4 },
        { "longestIncreasingSubsequence is strict", () => Mod110.longestIncreasingSubsequence(new[] { 2, 2, 2 }), 1 },
        { "longestIncreasingSubsequence empty", () => Mod110.longestIncreasingSubsequence(Array.Empty<int>()), 0 },
    };

    /// <summary>
    /// The rows hold delegates, so a call runs here and not while the table is built. An exception
    /// then belongs to the test and does not stop the table from loading.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_case_gives_the_declared_result(string name, Func<object?> call, object? expected)
    {
        Expect.Same(name, expected, call());
    }

    /// <summary>Inputs inside the limits where the int arithmetic or an unbounded loop gave a wrong answer or crashed.</summary>
    public static TheoryData<string, Func<object?>, object?> MendedFaults => new()
    {
        // The pair loop had no upper bound and read a[n] when the largest element pairs with itself.
        { "theSumofLegalSet when every pair fits", () => Mod21.theSumofLegalSet(new[] { 1, 1, 1 }, 10), 7 },
        { "theSumofLegalSet of one small element", () => Mod21.theSumofLegalSet(new[] { 2 }, 4), 1 },
        { "theSumofLegalSet of the empty array", () => Mod21.theSumofLegalSet(Array.Empty<int>(), 10), 0 },
        // a[i] + a[j] wrapped below k.
        { "theSumofLegalSet with huge values", () => Mod21.theSumofLegalSet(new[] { int.MaxValue, int.MaxValue }, 0), 0 },
        // x × s was taken in int before the modulus.
        { "takeTheElementAndQueryTheSum [100000, 100000]", () => Mod91.takeTheElementAndQueryTheSum(new[] { 100000, 100000 }), 999999937 },
        { "takeTheElementAndQueryTheSum of the largest ints", () => Mod91.takeTheElementAndQueryTheSum(new[] { int.MaxValue, int.MaxValue }), 850618742 },
        // The square sums wrapped, even to a negative value whose root is NaN.
        { "cosineSimilarity of 46341s", () => Mod92.cosineSimilarity(new[] { 46341, 46341 }, new[] { 46341, 46341 }), 1.0 },
        { "cosineSimilarity of the smallest ints", () => Mod92.cosineSimilarity(new[] { int.MinValue, int.MinValue }, new[] { int.MinValue, int.MinValue }), 1.0 },
        { "cosineSimilarity of opposite large vectors", () => Mod92.cosineSimilarity(new[] { int.MaxValue, 0 }, new[] { int.MinValue, 0 }), -1.0 },
        // Wrapped sums looked close to the target, and the absolute value of the smallest int threw.
        { "threeSumClosest with huge values", () => Mod19.threeSumClosest(new[] { int.MaxValue, int.MaxValue, int.MaxValue, -10, -10, -10 }, 0), -30 },
        { "threeSumClosest with the smallest target", () => Mod19.threeSumClosest(new[] { 0, 0, 0 }, int.MinValue), 0 },
        { "threeSumClosest with the largest target", () => Mod19.threeSumClosest(new[] { -5, 0, 0, 0 }, int.MaxValue), 0 },
        // largest − smallest wrapped to a small span.
        { "isContinuous with the int extremes", () => Mod66.isContinuous(new[] { int.MinValue, int.MaxValue, 0, 0, 0, 0, 0 }), false },
        // Two different steps wrapped to the same difference.
        { "numberOfArithmeticSlices with wrapping steps", () => Mod96.numberOfArithmeticSlices(new[] { int.MinValue, int.MaxValue, int.MaxValue - 1 }), 0 },
        { "numberOfArithmeticSlices with the largest equal steps", () => Mod96.numberOfArithmeticSlices(new[] { -1073741824, 0, 1073741824 }), 1 },
        // A[j] + j wrapped negative.
        { "canJump with the largest jump", () => Mod108.canJump(new[] { 1, int.MaxValue, 0 }), true },
    };

    /// <summary>
    /// Numbers behind some of these rows: two int.MaxValue and −10 add up to 4294967284, which as
    /// an int is −12 and would seem closer to 0 than the right answer −30. 46341 squared is
    /// 2147488281, just above int.MaxValue. 100000 × 100000 is 10^10, which leaves 999999937 modulo
    /// 1000000007. From int.MinValue to int.MaxValue the step is 4294967295, which as an int equals
    /// the next step, −1. The methods have to compute in a wider type to pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(MendedFaults))]
    public void Mended_fault_gives_the_sound_result(string name, Func<object?> call, object? expected)
    {
        Expect.Same(name, expected, call());
    }

    /// <summary>
    /// The rows mark where accepted input ends: a negative k, one element more than the 10001 that
    /// theSumofLegalSet still takes, values that are repeated or outside 0 to Length for
    /// findMissing, ragged or missing grid rows, a count n above the array length, a second vector
    /// shorter than the first, and empty arrays where no answer is defined.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "containsNearbyDuplicate with k = -1", () => Mod18.containsNearbyDuplicate(new[] { 1, 2 }, -1) },
        { "containsNearbyDuplicate with k = -2", () => Mod18.containsNearbyDuplicate(new[] { 1, 2 }, -2) },
        { "theSumofLegalSet with 10002 elements", () => Mod21.theSumofLegalSet(new int[10002], 5) },
        { "findMissing with a repeated value", () => Mod22.findMissing(new[] { 1, 1 }) },
        { "findMissing with a value above Length", () => Mod22.findMissing(new[] { 0, 5 }) },
        { "findMissing with a negative value", () => Mod22.findMissing(new[] { -1 }) },
        { "bottom-left find with a short row", () => Mod52.find(new[] { new[] { 1, 2 }, new[] { 3 } }, 3) },
        { "bottom-left find with a missing row", () => Mod52.find(new[] { new[] { 1, 2 }, null! }, 3) },
        { "top-right find with a short row", () => Mod53.find(3, new[] { new[] { 1, 2 }, new[] { 3 } }) },
        { "isContinuous of zeros only", () => Mod66.isContinuous(new[] { 0, 0 }) },
        { "getDis with n above the length", () => Mod70.getDis(new[] { 1, 2 }, 3) },
        { "getProduct of the empty array", () => Mod89.getProduct(Array.Empty<int>()) },
        { "cosineSimilarity with B shorter than A", () => Mod92.cosineSimilarity(new[] { 1, 2 }, new[] { 1 }) },
        { "canJump of the empty array", () => Mod108.canJump(Array.Empty<int>()) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Input_beyond_the_limits_is_refused(string name, Action call)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so a method may throw the
        // null or out-of-range variant without breaking this test.
        ArgumentException refusal = Assert.ThrowsAny<ArgumentException>(call);
        // The case name becomes the failure text, since the exception alone would not tell which
        // row had an empty message.
        Assert.False(string.IsNullOrEmpty(refusal.Message), name);
    }

    [Fact]
    public void Find_missing_refuses_before_moving_anything()
    {
        // Three elements allow the values 0 to 3, so only the repeated 2 is wrong. The array is
        // also out of order, so a method that sorted or swapped before checking would leave a
        // visible trace.
        int[] values = { 2, 0, 2 };

        Assert.ThrowsAny<ArgumentException>(() => Mod22.findMissing(values));
        Assert.Equal(new[] { 2, 0, 2 }, values);
    }

    /// <summary>
    /// Reordering the argument is part of the pinned behaviour: after the call the caller's array
    /// is in ascending order. A caller that needs the old order has to pass a copy, as the
    /// closest-sum test below does.
    /// </summary>
    [Fact]
    public void Sorting_queries_reorder_the_callers_array()
    {
        int[] closest = { 5, -1, 3, 0 };
        int[] legal = { 9, 1, 4 };
        int[] missing = { 3, 0, 1 };

        Mod19.threeSumClosest(closest, 1);
        Mod21.theSumofLegalSet(legal, 20);
        Mod22.findMissing(missing);

        Assert.Equal(new[] { -1, 0, 3, 5 }, closest);
        Assert.Equal(new[] { 1, 4, 9 }, legal);
        Assert.Equal(new[] { 0, 1, 3 }, missing);
    }

    [Theory]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(63)]
    public void Closest_three_sum_matches_all_triples(int seed)
    {
        // A fixed seed gives the same arrays on each run with the same runtime, so a failure can
        // be repeated from the seed in the test name.
        var random = new Random(seed);
        for (int round = 0; round < 300; round++)
        {
            // One round in five, 60 of the 300, draws from nearly the whole int range, where sums
            // of three leave the int range. The other rounds use small values, where equal sums
            // and ties are common.
            bool huge = round % 5 == 0;
            // The upper bound of Next is exclusive, so there are 3 to 11 values and no more than
            // 165 triples to list.
            int[] values = Enumerable.Range(0, random.Next(3, 12))
                .Select(_ => huge ? random.Next(int.MinValue, int.MaxValue) : random.Next(-30, 31))
                .ToArray();
            int target = huge ? random.Next(int.MinValue, int.MaxValue) : random.Next(-60, 61);

            var sums = new List<long>();
            for (int i = 0; i < values.Length; i++)
            {
                for (int j = i + 1; j < values.Length; j++)
                {
                    for (int k = j + 1; k < values.Length; k++)
                    {
                        // The cast makes the whole addition run in long. Three ints can reach
                        // about 6.4 billion in size, far outside int.
                        sums.Add((long)values[i] + values[j] + values[k]);
                    }
                }
            }

            long best = sums.Min(s => Math.Abs(target - s));
            int found = Mod19.threeSumClosest((int[])values.Clone(), target);

            // Two sums can be equally close, such as −1 and 1 for target 0, and either one is
            // accepted. The method returns an int, so a sum outside that range is compared by its
            // low 32 bits.
            Assert.Contains(sums, s => unchecked((int)s) == found && Math.Abs(target - s) == best);
        }
    }

    /// <summary>
    /// A set is legal when its smallest and largest elements add up to at most k. For [3, 5, 6, 7]
    /// and 9 these are {3}, {3, 5}, {3, 6} and {3, 5, 6}, so the count is 4.
    /// </summary>
    [Theory]
    [InlineData(71)]
    [InlineData(72)]
    public void Legal_set_count_matches_enumerating_every_subsequence(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 400; round++)
        {
            // Up to 12 values keep the enumeration at 4095 subsets. Negative values and a negative
            // k are included, and an empty array must give 0.
            int[] values = Enumerable.Range(0, random.Next(0, 13)).Select(_ => random.Next(-5, 15)).ToArray();
            int k = random.Next(-10, 30);

            int expected = 0;
            // Bit i of mask picks values[i], so mask 5 takes elements 0 and 2. Starting at 1
            // leaves out the empty set. Equal values at different positions count as different
            // elements: [3, 3] with k = 6 gives 3 sets.
            for (int mask = 1; mask < 1 << values.Length; mask++)
            {
                int min = int.MaxValue;
                int max = int.MinValue;
                for (int i = 0; i < values.Length; i++)
                {
                    if ((mask & (1 << i)) != 0)
                    {
                        min = Math.Min(min, values[i]);
                        max = Math.Max(max, values[i]);
                    }
                }

                // With a single element min and max are the same, so it counts twice: [5] with k =
                // 4 is refused because 10 > 4.
                if (min + max <= k)
                {
                    expected++;
                }
            }

            // The call comes last because it sorts values. The expected count stays below 4096, so
            // the modulus plays no part in this test.
            Assert.Equal(expected, Mod21.theSumofLegalSet(values, k));
        }
    }

    [Fact]
    public void Legal_set_count_of_many_small_values_is_reduced_mod_1000000007()
    {
        // 10001 is the longest array accepted, as the refusal table shows with 10002. With all
        // ones and k = 2 the test 1 + 1 <= 2 holds for any subset.
        int[] values = Enumerable.Repeat(1, 10001).ToArray();

        // Every non-empty subsequence is legal: 2^10001 − 1 of them.
        int expected = (int)((BigInteger.ModPow(2, 10001, 1000000007) - 1 + 1000000007) % 1000000007);

        // The expected value adds the modulus before the last remainder, so taking 1 away from a
        // power that came out as 0 could not leave a negative number.
        Assert.Equal(expected, Mod21.theSumofLegalSet(values, 2));
    }

    [Theory]
    [InlineData(81)]
    [InlineData(82)]
    public void Query_answers_match_direct_enumeration(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 300; round++)
        {
            // 1 to 13 elements. The cap keeps the subset loop at the end of the round to at most
            // 8191 masks.
            int n = random.Next(1, 14);
            // The narrow range −3 to 3 makes ones, repeats and equal steps frequent, so the
            // interesting branches are met often.
            int[] values = Enumerable.Range(0, n).Select(_ => random.Next(-3, 4)).ToArray();

            // Fewest flips to ones-then-zeros: try every split point.
            int flips = Enumerable.Range(0, n + 1).Min(split =>
                values.Take(split).Count(v => v != 1) + values.Skip(split).Count(v => v == 1));
            // The split runs from 0 to n, so all-zeros and all-ones results are candidates too.
            // For [0, 0, 1, 1] split 0 flips the two ones and split 4 the two zeros, and either
            // costs 2. Values other than 1 count as 0.
            Assert.Equal(flips, Mod85.flipDigit(values));

            // Arithmetic slices: every window of at least three with one step.
            int slices = 0;
            for (int i = 0; i < n; i++)
            {
                // j is the last index of the window, and starting at i + 2 gives it at least three
                // elements.
                for (int j = i + 2; j < n; j++)
                {
                    // Compares the steps of the window with its first one. [1, 2, 3, 4] has the
                    // windows 0–2, 0–3 and 1–3, so the count is 3.
                    if (Enumerable.Range(i + 1, j - i).All(t => values[t] - values[t - 1] == values[i + 1] - values[i]))
                    {
                        slices++;
                    }
                }
            }

            Assert.Equal(slices, Mod96.numberOfArithmeticSlices(values));

            // Products of the other elements, wrapping like int multiplication.
            int[] products = Enumerable.Range(0, n)
                .Select(i => values.Where((_, t) => t != i).Aggregate(1, (p, v) => unchecked(p * v)))
                .ToArray();
            // A single element has no others to multiply. The empty product would be 1, but the
            // method gives 0 there, so that length has its own expected value.
            Assert.Equal(n == 1 ? new[] { 0 } : products, Mod89.getProduct(values));

            // Duplicates within k: every pair.
            int k = random.Next(0, 5);
            // Looks at up to k elements after i, cut to n − 1 − i so that j stays inside the
            // array. [1, 2, 3, 1] is true for k = 3, where index 0 reaches index 3, and false for
            // k = 2. With k = 0 nothing is compared and the answer is false.
            bool nearby = Enumerable.Range(0, n).Any(i => Enumerable.Range(i + 1, Math.Max(0, Math.Min(k, n - 1 - i))).Any(j => values[i] == values[j]));
            Assert.Equal(nearby, Mod18.containsNearbyDuplicate(values, k));

            // Longest strictly increasing subsequence: every subset.
            int longest = 0;
            for (int mask = 1; mask < 1 << n; mask++)
            {
                // Indexes are taken in ascending order, so the picked values keep their order from
                // the array, as a subsequence must.
                int[] picked = Enumerable.Range(0, n).Where(i => (mask & (1 << i)) != 0).Select(i => values[i]).ToArray();
                // Pairs each value with its successor. One picked value has no pair and passes, so
                // longest is at least 1, and the strict comparison keeps [2, 2, 2] at 1.
                if (picked.Zip(picked.Skip(1)).All(p => p.First < p.Second))
                {
                    longest = Math.Max(longest, picked.Length);
                }
            }

            Assert.Equal(longest, Mod110.longestIncreasingSubsequence(values));
        }
    }

    [Theory]
    [InlineData(91)]
    [InlineData(92)]
    public void Single_numbers_and_the_missing_number_are_found(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            int single = random.Next(int.MinValue, int.MaxValue);
            // Without the filter and Distinct, a value could occur in two groups or the single one
            // could occur again, and the answer would no longer be unique. The list may be empty,
            // which leaves an array holding just the single value.
            var others = Enumerable.Range(0, random.Next(0, 6)).Select(_ => random.Next(int.MinValue, int.MaxValue)).Where(v => v != single).Distinct().ToList();

            // Sorting by a random key shuffles the array, so the methods cannot lean on equal
            // values standing side by side.
            int[] thrice = others.SelectMany(v => new[] { v, v, v }).Append(single).OrderBy(_ => random.Next()).ToArray();
            int[] twice = others.SelectMany(v => new[] { v, v }).Append(single).OrderBy(_ => random.Next()).ToArray();
            Assert.Equal(single, Mod71.singleNumber(thrice));
            Assert.Equal(single, Mod72.singleNumber(twice));

            int length = random.Next(0, 30);
            // The upper bound length + 1 lets missing equal length. In that case the numbers 0 to
            // length − 1 are complete and the answer is the array length, as [0, 1] gives 2.
            int missing = random.Next(0, length + 1);
            // length + 1 candidates without one leave exactly length elements. With length 0 the
            // array is empty and the missing number is 0.
            int[] numbers = Enumerable.Range(0, length + 1).Where(v => v != missing).OrderBy(_ => random.Next()).ToArray();
            Assert.Equal(missing, Mod22.findMissing(numbers));
        }
    }

    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    public void Element_and_prefix_sum_matches_exact_arithmetic_for_non_negative_values(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            // The values are never negative, so the exact total is not negative either and its
            // remainder lies between 0 and 1000000006.
            int[] values = Enumerable.Range(0, random.Next(0, 20)).Select(_ => random.Next(0, int.MaxValue)).ToArray();
            BigInteger total = 0;
            BigInteger prefix = 0;
            foreach (int x in values)
            {
                // prefix holds the sum of the elements before x, so it is raised only after the
                // product is added; the other order would add x × x as well. [1, 2, 3] gives 1 × 0
                // + 2 × 1 + 3 × 3 = 11.
                total += x * prefix;
                prefix += x;
            }

            // BigInteger does not overflow, so one remainder at the end is enough here. It is
            // below 1000000007 and fits the int cast, and an empty array gives 0.
            Assert.Equal((int)(total % 1000000007), Mod91.takeTheElementAndQueryTheSum(values));
        }
    }
}
