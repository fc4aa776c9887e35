/*
 * Tests number and sequence puzzles in two ways: tables of inputs with declared outcomes, and
 * sweeps that compare a puzzle with a slower, independent calculation or with a second puzzle.
 * Table rows hold the call as a delegate, so the puzzle under test runs inside the theory method
 * and not while the table is built. EdgeCases and MendedFaults state expected values, while
 * Refusals lists calls that must throw an ArgumentException. RunsByLength and BestSplit are the
 * reference calculations kept as helpers; the other sweeps build theirs inline. Random tests take
 * fixed seeds, so a failure can be repeated.
 */
using System.Globalization;
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class SequencePuzzleTests
{
    /// <summary>
    /// With these coins 118 is paid as 100 + 10 + 5 + 2 + 1, which gives the 5 declared in
    /// EdgeCases.
    /// </summary>
    private static readonly int[] s_coins = { 1, 2, 5, 10, 20, 50, 100 };

    /// <summary>
    /// Reaches orginaloNumber by its name as a string, so renaming that method breaks the tests at
    /// run time and not at compile time.
    /// </summary>
    private static int Orginal(int n, int x, int bigN, int m) =>
        Hidden.Call<int>(typeof(Mod67), "orginaloNumber", n, x, bigN, m);

    /// <summary>
    /// Several rows pin conventions that a formula would not give: jumpFloor(0) is 0 but
    /// jumpFloorII(0) is 1, jumpFloor(-1) is -1, and lastRemaining gives 0 for n = 1 but -1 for n =
    /// 0. Changing one of these results in a puzzle means changing its row here.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> EdgeCases => new()
    {
        { "coinChange [1,2,5] 11", () => Mod25.coinChange(new[] { 1, 2, 5 }, 11), 3 },
        { "coinChange [2] 3", () => Mod25.coinChange(new[] { 2 }, 3), -1 },
        { "coinChange any coins and 0", () => Mod25.coinChange(new[] { 7, 3 }, 0), 0 },
        { "coinChange no coins and 0", () => Mod25.coinChange(Array.Empty<int>(), 0), 0 },
        { "coinChange no coins and 4", () => Mod25.coinChange(Array.Empty<int>(), 4), -1 },
        { "coinChange 118", () => Mod25.coinChange(s_coins, 118), 5 },
        { "integerReplacement 8", () => Mod31.integerReplacement(8), 3 },
        { "integerReplacement 7", () => Mod31.integerReplacement(7), 4 },
        { "integerReplacement 9", () => Mod31.integerReplacement(9), 4 },
        { "integerReplacement 1", () => Mod31.integerReplacement(1), 0 },
        { "integerReplacement 0", () => Mod31.integerReplacement(0), 0 },
        { "integerBreak 2", () => Mod34.integerBreak(2), 1 },
        { "integerBreak 3", () => Mod34.integerBreak(3), 2 },
        { "integerBreak 10", () => Mod34.integerBreak(10), 36 },
        { "integerBreak 1", () => Mod34.integerBreak(1), 0 },
        { "integerBreak 0", () => Mod34.integerBreak(0), 0 },
        { "magicalString 6", () => Mod36.magicalString(6), 3 },
        { "magicalString 10", () => Mod36.magicalString(10), 5 },
        { "magicalString 3", () => Mod36.magicalString(3), 1 },
        { "magicalString 4 counts the leading 1", () => Mod36.magicalString(4), 2 },
        { "magicalString 0", () => Mod36.magicalString(0), 0 },
        { "lexicalOrder 13", () => Mod40.lexicalOrder(13), new List<int> { 1, 10, 11, 12, 13, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { "lexicalOrder 9", () => Mod40.lexicalOrder(9), new List<int> { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { "lexicalOrder 0", () => Mod40.lexicalOrder(0), new List<int>() },
        { "Fibonacci 0", () => Mod54.Fibonacci(0), 0 },
        { "Fibonacci 1", () => Mod54.Fibonacci(1), 1 },
        { "Fibonacci 10", () => Mod54.Fibonacci(10), 55 },
        { "Fibonacci 39", () => Mod54.Fibonacci(39), 63245986 },
        { "jumpFloor 0", () => Mod55.jumpFloor(0), 0 },
        { "jumpFloor 3", () => Mod55.jumpFloor(3), 3 },
        { "jumpFloor 5", () => Mod55.jumpFloor(5), 8 },
        { "jumpFloor -1", () => Mod55.jumpFloor(-1), -1 },
        { "rectCover 0", () => Mod57.rectCover(0), 0 },
        { "rectCover 3", () => Mod57.rectCover(3), 3 },
        { "rectCover 5", () => Mod57.rectCover(5), 8 },
        { "jumpFloorII 0", () => Mod56.jumpFloorII(0), 1 },
        { "jumpFloorII 4", () => Mod56.jumpFloorII(4), 8 },
        { "jumpFloorII 32 wraps to the sign bit", () => Mod56.jumpFloorII(32), int.MinValue },
        { "getUglyNumber 1", () => Mod62.getUglyNumber(1), 1 },
        { "getUglyNumber 4", () => Mod62.getUglyNumber(4), 4 },
        { "getUglyNumber 10", () => Mod62.getUglyNumber(10), 12 },
        { "getUglyNumber 0", () => Mod62.getUglyNumber(0), 0 },
        { "cutRope 1", () => Mod63.cutRope(1), 0 },
        { "cutRope 2", () => Mod63.cutRope(2), 1 },
        { "cutRope 8", () => Mod63.cutRope(8), 18 },
        { "cutRope 21", () => Mod63.cutRope(21), 2187 },
        {
            "findContinuousSequence 15",
            () => Mod64.findContinuousSequence(15),
            new List<List<int>> { new() { 1, 2, 3, 4, 5 }, new() { 4, 5, 6 }, new() { 7, 8 } }
        },
        { "findContinuousSequence 300 has five runs", () => Mod64.findContinuousSequence(300).Count, 5 },
        { "findContinuousSequence 2", () => Mod64.findContinuousSequence(2), new List<List<int>>() },
        { "lastRemaining (2, 2)", () => Mod67.lastRemaining(2, 2), 2 },
        { "lastRemaining (5, 3)", () => Mod67.lastRemaining(5, 3), 2 },
        { "lastRemaining (7, 3)", () => Mod67.lastRemaining(7, 3), 1 },
        { "lastRemaining n = 1 ends at once", () => Mod67.lastRemaining(1, 5), 0 },
        { "lastRemaining n = 0", () => Mod67.lastRemaining(0, 3), -1 },
        { "orginaloNumber (2, 0, 5, 3)", () => Orginal(2, 0, 5, 3), 2 },
        { "orginaloNumber runs at least once", () => Orginal(4, 1, 4, 3), 4 },
        { "maxA 1", () => Mod86.maxA(1), 1 },
        { "maxA 3", () => Mod86.maxA(3), 3 },
        { "maxA 7", () => Mod86.maxA(7), 9 },
        { "maxA 9", () => Mod86.maxA(9), 16 },
        { "unlock (3, 5)", () => Mod97.unlock(3, 5), 2 },
        { "unlock (5, 5)", () => Mod97.unlock(5, 5), 2 },
        { "unlock (0, 5)", () => Mod97.unlock(0, 5), 0 },
        { "unlock at the table's end", () => Mod97.unlock(100006, 100006), 316 },
        { "findKthNumber (13, 2)", () => Mod106.findKthNumber(13, 2), 10 },
        { "findKthNumber (13, 5)", () => Mod106.findKthNumber(13, 5), 13 },
        { "findKthNumber (1, 1)", () => Mod106.findKthNumber(1, 1), 1 },
        { "waysNCents 0", () => Mod107.waysNCents(0), 1 },
        { "waysNCents 11", () => Mod107.waysNCents(11), 4 },
        { "waysNCents 25", () => Mod107.waysNCents(25), 13 },
        { "climbStairs 0", () => Mod109.climbStairs(0), 0 },
        { "climbStairs 1", () => Mod109.climbStairs(1), 1 },
        { "climbStairs 3", () => Mod109.climbStairs(3), 3 },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_case_gives_the_declared_result(string name, Func<object?> call, object? expected)
    {
        Expect.Same(name, expected, call());
    }

    /// <summary>Inputs where the plain int arithmetic or the plain recursion gave a wrong answer, hung or could exhaust the stack.</summary>
    public static TheoryData<string, Func<object?>, object?> MendedFaults => new()
    {
        // n + 1 wrapped for the largest int; 2^31 is 31 halvings away.
        { "integerReplacement of the largest int", () => Mod31.integerReplacement(int.MaxValue), 32 },
        // f + m − 1 wrapped for a large m; the rounds only depend on m modulo lcm(2..5) = 60.
        { "lastRemaining with the largest m", () => Mod67.lastRemaining(5, int.MaxValue), Mod67.lastRemaining(5, int.MaxValue % 60) },
        { "orginaloNumber with the largest m", () => Orginal(2, 0, 5, int.MaxValue), Mod67.lastRemaining(5, 7) },
        // The person counter wrapped at the largest int and never ended; persons beyond m flip nothing.
        { "unlock with the largest n", () => Mod97.unlock(int.MaxValue, 10), Mod97.unlock(10, 10) },
        // A shift count of 32 or more used to be taken modulo 32.
        { "jumpFloorII 33 has shifted every bit out", () => Mod56.jumpFloorII(33), 0 },
        { "jumpFloorII of the largest int", () => Mod56.jumpFloorII(int.MaxValue), 0 },
        // Long ropes are filled in as a table with the same recurrence (the plain recursion is as deep as the rope).
        { "cutRope 25 through the table", () => Mod63.cutRope(25), 8748 },
        { "cutRope 57", () => Mod63.cutRope(57), 1162261467 },
        // The window sum reaches about 1.5 × sum; in int it wrapped, invented runs and never ended.
        { "findContinuousSequence of a sum whose window passes the int range", () => Mod64.findContinuousSequence(715827885), RunsByLength(715827885) },
        { "cutRope 20000 without exhausting the stack", () => Mod63.cutRope(20000), Mod34.integerBreak(20000) },
    };

    /// <summary>
    /// The expected column, unlike the call, is worked out while the table is built, so an
    /// exception in RunsByLength, lastRemaining(5, 7) or integerBreak(20000) stops the whole table
    /// and not one row. The 7 in the orginaloNumber row is int.MaxValue % 60, since 2147483647 = 60
    /// · 35791394 + 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(MendedFaults))]
    public void Mended_fault_gives_the_sound_result(string name, Func<object?> call, object? expected)
    {
        Expect.Same(name, expected, call());
    }

    /// <summary>
    /// Many rows sit one step past an accepted input: Fibonacci(39) and unlock(100006, 100006) have
    /// results in EdgeCases, while 40 and 100007 must be refused. For findKthNumber, k has to lie
    /// in 1..n, so both 0 and n + 1 appear.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "coinChange of a negative amount", () => Mod25.coinChange(new[] { 1 }, -1) },
        { "coinChange with a zero coin", () => Mod25.coinChange(new[] { 0, 1 }, 3) },
        { "coinChange with a negative coin", () => Mod25.coinChange(new[] { -2, 1 }, 3) },
        { "integerReplacement of a negative number", () => Mod31.integerReplacement(-1) },
        { "integerBreak of a negative number", () => Mod34.integerBreak(-1) },
        { "lexicalOrder above a tenth of the largest int", () => Mod40.lexicalOrder(int.MaxValue / 10 + 1) },
        { "Fibonacci 40", () => Mod54.Fibonacci(40) },
        { "Fibonacci -1", () => Mod54.Fibonacci(-1) },
        { "orginaloNumber with n above N", () => Orginal(6, 0, 5, 3) },
        { "orginaloNumber with n = 0", () => Orginal(0, 0, 5, 3) },
        { "maxA 0", () => Mod86.maxA(0) },
        { "unlock beyond the table", () => Mod97.unlock(3, 100007) },
        { "findKthNumber with k above n", () => Mod106.findKthNumber(13, 14) },
        { "findKthNumber with k = 0", () => Mod106.findKthNumber(13, 0) },
        { "findKthNumber above a tenth of the largest int", () => Mod106.findKthNumber(int.MaxValue / 10 + 1, 1) },
        { "waysNCents of a negative amount", () => Mod107.waysNCents(-1) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Input_beyond_the_limits_is_refused(string name, Action call)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, but an
        // IndexOutOfRangeException or OverflowException fails. The orginaloNumber rows therefore
        // need Hidden.Call to let the ArgumentException itself through and not a
        // TargetInvocationException around it.
        ArgumentException refusal = Assert.ThrowsAny<ArgumentException>(call);
        Assert.False(string.IsNullOrEmpty(refusal.Message), name);
    }

    [Fact]
    public void Lexical_order_and_kth_number_match_sorting_by_text()
    {
        // The run 0 to 259 covers each small size, including the empty list; the larger sizes lie
        // around changes in digit count or leave the last block of numbers partly filled.
        var sizes = Enumerable.Range(0, 260).Concat(new[] { 999, 1000, 1001, 1099, 1999, 20000, 100000 });
        foreach (int n in sizes)
        {
            // Ordinal text order is the definition both puzzles are held to: a prefix comes first,
            // so 1, 10, 11, 12, 13 precede 2 when n is 13.
            List<int> expected = Enumerable.Range(1, n)
                .OrderBy(v => v.ToString(CultureInfo.InvariantCulture), StringComparer.Ordinal)
                .ToList();

            Assert.Equal(expected, Mod40.lexicalOrder(n));
            // Trying each k costs n calls, so the large sizes check only lexicalOrder.
            if (n <= 260)
            {
                for (int k = 1; k <= n; k++)
                {
                    // k counts from 1 and the list from 0: for n = 13 and k = 5 the entry at index
                    // 4 is 13.
                    Assert.Equal(expected[k - 1], Mod106.findKthNumber(n, k));
                }
            }
        }
    }

    [Fact]
    public void Magical_string_counts_the_ones_of_the_generated_sequence()
    {
        // The sequence describes itself: each entry is the length of one run of equal digits. The
        // seed 1, 2, 2 already holds the runs for entries 0 and 1, so reading starts at head = 2.
        // That entry is 2 and appends 1, 1; the next is 1 and appends 2; the next is 1 and appends
        // 1, giving 1, 2, 2, 1, 1, 2, 1. Its first six entries hold three ones, as EdgeCases
        // declares.
        var sequence = new List<int> { 1, 2, 2 };
        for (int head = 2; sequence.Count < 3000; head++)
        {
            // Runs alternate between 1 and 2, so the new digit is the one that does not end the
            // sequence so far.
            int digit = sequence[^1] == 1 ? 2 : 1;
            for (int r = 0; r < sequence[head]; r++)
            {
                sequence.Add(digit);
            }
        }

        // n must stay within the generated length of at least 3000, because Take would silently
        // return fewer entries and the count would come out too low.
        for (int n = 0; n <= 2990; n++)
        {
            Assert.Equal(sequence.Take(n).Count(d => d == 1), Mod36.magicalString(n));
        }
    }

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    public void Coin_change_matches_a_search_by_number_of_coins(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            // The upper bound of Next is exclusive: one to three coins worth 1 to 15, possibly
            // repeated. They are never zero or negative, which coinChange refuses.
            int[] coins = Enumerable.Range(0, random.Next(1, 4)).Select(_ => random.Next(1, 16)).ToArray();
            int amount = random.Next(0, 60);

            // Breadth-first over the number of coins used: the first level that holds the amount wins.
            int expected = -1;
            var level = new HashSet<int> { 0 };
            // Since a coin is worth at least 1, no payment needs more than amount coins. The level
            // is tested before it is extended, so amount 0 is found with 0 coins.
            for (int used = 0; used <= amount && level.Count > 0; used++)
            {
                if (level.Contains(amount))
                {
                    expected = used;
                    break;
                }

                // Sums above the amount can never come back down and are dropped. With the single
                // coin 2 and amount 3 the levels are {0}, {2} and then empty, so expected stays
                // -1.
                level = level.SelectMany(s => coins.Select(c => s + c)).Where(s => s <= amount).ToHashSet();
            }

            Assert.Equal(expected, Mod25.coinChange(coins, amount));
        }
    }

    [Fact]
    public void Ways_to_pay_cents_match_enumerating_the_coins()
    {
        for (int n = 0; n <= 400; n++)
        {
            int ways = 0;
            for (int quarters = 0; quarters * 25 <= n; quarters++)
            {
                for (int dimes = 0; quarters * 25 + dimes * 10 <= n; dimes++)
                {
                    for (int nickels = 0; quarters * 25 + dimes * 10 + nickels * 5 <= n; nickels++)
                    {
                        // The rest is paid in single cents in exactly one way, so no fourth loop
                        // is needed. For n = 11 there are three choices of nickels without a dime
                        // and one with a dime, four in all.
                        ways++;
                    }
                }
            }

            Assert.Equal(ways, Mod107.waysNCents(n));
        }
    }

    [Fact]
    public void Rope_cut_and_integer_break_match_the_best_split_into_two_or_more_parts()
    {
        for (int n = 0; n <= 24; n++)
        {
            // Below 2 there is no split into two positive parts. The test on n is needed for 0,
            // where BestSplit would return 1 for the empty product.
            long expected = n < 2 ? 0 : BestSplit(n, n, atLeastTwo: true);
            Assert.Equal(expected, Mod34.integerBreak(n));
            Assert.Equal(expected, Mod63.cutRope(n));
        }

        // Enumerating partitions grows too fast to go on, so from here the two puzzles are only
        // held against each other. From n = 59 the true product, 2 · 3^19 = 2324522934 or more, no
        // longer fits in an int, and the check is still only that both agree.
        for (int n = 25; n <= 120; n++)
        {
            Assert.Equal(Mod34.integerBreak(n), Mod63.cutRope(n));
        }
    }

    [Fact]
    public void Replacement_steps_match_a_breadth_first_search()
    {
        const int limit = 3000;
        for (int n = 1; n <= limit; n++)
        {
            // Maps each number reached to its fewest steps from n. For n = 1 the target is present
            // from the start, so the loop is skipped and the distance is 0.
            var distance = new Dictionary<long, int> { [n] = 0 };
            var queue = new Queue<long>();
            queue.Enqueue(n);
            while (!distance.ContainsKey(1))
            {
                long v = queue.Dequeue();
                // An even number has only one move, while an odd one may go up or down. From 7 the
                // path 8, 4, 2, 1 takes 4 steps, the value declared in EdgeCases.
                long[] next = v % 2 == 0 ? new[] { v / 2 } : new[] { v + 1, v - 1 };
                foreach (long w in next)
                {
                    // The queue hands out numbers in order of distance, so the first arrival is
                    // the shortest. TryAdd keeps it and stops a number from being queued twice.
                    if (distance.TryAdd(w, distance[v] + 1))
                    {
                        queue.Enqueue(w);
                    }
                }
            }

            Assert.Equal(distance[1], Mod31.integerReplacement(n));
        }
    }

    [Fact]
    public void Continuous_sequences_match_the_runs_found_by_length()
    {
        // Sums below 3 have no run of two or more positive numbers, so both sides must be empty
        // there, negative sums included. The order of the runs is compared too.
        for (int sum = -2; sum <= 1500; sum++)
        {
            Assert.Equal(RunsByLength(sum), Mod64.findContinuousSequence(sum));
        }
    }

    [Fact]
    public void Ugly_numbers_are_the_2_3_5_smooth_numbers_in_order()
    {
        var smooth = new List<int>();
        for (int v = 1; smooth.Count < 600; v++)
        {
            int r = v;
            foreach (int p in new[] { 2, 3, 5 })
            {
                // Dividing out 2, 3 and 5 leaves 1 only when v has no other prime factor: 12 falls
                // to 6, 3 and 1, while 14 stops at 7. The number 1 itself passes untouched and is
                // the first entry.
                while (r % p == 0)
                {
                    r /= p;
                }
            }

            if (r == 1)
            {
                smooth.Add(v);
            }
        }

        for (int i = 1; i <= smooth.Count; i++)
        {
            Assert.Equal(smooth[i - 1], Mod62.getUglyNumber(i));
        }
    }

    [Fact]
    public void Stair_counts_follow_the_fibonacci_table()
    {
        // The range is bounded on both sides. At t = 0 the three puzzles give 0 while Fibonacci(1)
        // is 1, and t = 38 already asks for Fibonacci(39), the largest index EdgeCases shows as
        // accepted, with 40 refused.
        for (int t = 1; t <= 38; t++)
        {
            int expected = Mod54.Fibonacci(t + 1);
            Assert.Equal(expected, Mod55.jumpFloor(t));
            Assert.Equal(expected, Mod57.rectCover(t));
            Assert.Equal(expected, Mod109.climbStairs(t));
        }
    }

    [Theory]
    [InlineData(51)]
    [InlineData(52)]
    public void Open_locks_are_those_with_an_odd_number_of_divisors_up_to_n(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 100; round++)
        {
            int n = random.Next(0, 80);
            int m = random.Next(0, 120);
            // Lock j is flipped once by each person i ≤ n who divides it, and an odd number of
            // flips leaves it open. For n = 3 and m = 5 only locks 1 and 5 are flipped an odd
            // number of times, giving 2. When n reaches m, the open locks are the squares, hence
            // 316 for 100006, as 316² = 99856 and 317² = 100489.
            int expected = Enumerable.Range(1, Math.Max(m, 0))
                .Count(j => Enumerable.Range(1, Math.Max(n, 0)).Count(i => j % i == 0) % 2 == 1);

            Assert.Equal(expected, Mod97.unlock(n, m));
        }
    }

    [Fact]
    public void Counting_out_rounds_match_the_step_by_step_circle()
    {
        // n starts at 2 because orginaloNumber refuses a first argument larger than its third, and
        // that first argument is fixed at 2 here.
        for (int n = 2; n <= 40; n++)
        {
            for (int m = 1; m <= 12; m++)
            {
                Assert.Equal(Mod67.lastRemaining(n, m), Orginal(2, 0, n, m));
            }
        }
    }

    private static List<List<int>> RunsByLength(int sum)
    {
        // A run of k ≥ 2 numbers from a adds up to k·a + k(k − 1)/2.
        var runs = new List<List<int>>();
        // The smallest run of length k is 1 + 2 + … + k = k(k + 1)/2, so stopping once that
        // exceeds sum keeps the start at 1 or more. The long k matters for large sums, where k(k +
        // 1) comes to about twice the sum.
        for (long k = 2; k * (k + 1) / 2 <= sum; k++)
        {
            // What remains is k times the first number, so it must divide evenly. For 15, k = 2
            // leaves 14 and starts at 7, k = 3 leaves 12 and starts at 4, k = 4 leaves 9 and
            // fails, and k = 5 leaves 5 and starts at 1.
            long rest = sum - k * (k - 1) / 2;
            if (rest % k == 0)
            {
                runs.Add(Enumerable.Range((int)(rest / k), (int)k).ToList());
            }
        }

        // Longer runs start lower, so they were found in falling order of their first number,
        // while the puzzle is expected to list them rising. Two runs with the same sum never share
        // a start, so there are no ties.
        runs.Sort((x, y) => x[0].CompareTo(y[0]));
        return runs;
    }

    private static long BestSplit(int n, int largestPart, bool atLeastTwo)
    {
        // The largest product of a partition of n into parts of at most largestPart (at least two parts when asked).
        if (n == 0)
        {
            // The empty product is 1, so taking all of n as one part counts as n.
            return 1;
        }

        long best = 0;
        for (int part = Math.Min(n, largestPart); part >= 1; part--)
        {
            // Only the outermost call forbids the undivided n. Once a smaller part has been taken,
            // the rest may stay whole, which is why the recursion passes false.
            if (atLeastTwo && part == n)
            {
                continue;
            }

            // Passing part on as the next limit keeps the parts from growing, so each partition is
            // visited once. For n = 4 with two parts required, 3 · 1 gives 3 and 2 · 2 gives 4, so
            // the result is 4.
            best = Math.Max(best, part * BestSplit(n - part, part, atLeastTwo: false));
        }

        return best;
    }
}
