/*
 * Checks the integer puzzle methods in two ways. Tables of named delegates pin single inputs: edge
 * cases, values near the int range and arguments that must be refused. The remaining tests compare
 * whole ranges or seeded random samples with a slower, simpler calculation written in the test, or
 * compare two implementations with each other. Private helpers are reached through Hidden, and
 * table results are compared by Expect.Same. Several expected values are wrapped 32-bit results,
 * so the overflow behaviour is part of what is pinned.
 */
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class NumberPuzzleTests
{
    /// <summary>
    /// The helper is found by its name as text, so renaming isPrime breaks these cases at run time
    /// and not at compile time.
    /// </summary>
    private static bool Prime24(int x) => Hidden.Call<bool>(typeof(Mod24), "isPrime", x);

    private static bool Prime100(int x) => Hidden.Call<bool>(typeof(Mod100), "isPrimes", x);

    /// <summary>
    /// The result is an int, so powers too large for it keep their low 32 bits: 10^10 − 2 × 2^32 =
    /// 1410065408.
    /// </summary>
    private static int PowerOf10(int n) => Hidden.Call<int>(typeof(Mod61), "powerOf10", n);

    /// <summary>
    /// Expected values follow the methods, even where mathematics would differ: 1, 0 and -8 pass
    /// isPrime, and power (2, -2) is 1. Some rows can be checked by hand. For dropEggs 100, 13
    /// drops cover 91 floors and 14 cover 105, so the answer is 14. For luckyNumber 888, 152
    /// numbers below 800 contain an 8 and all 89 from 800 to 888 do, giving 241. For three unique
    /// digits, 1 + 9 + 81 + 648 = 739. For isSumOfKPrimes (11, 2), the odd total needs a 2, which
    /// leaves 9, not a prime.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> EdgeCases => new()
    {
        { "isPalindrome 121", () => Mod3.isPalindrome(121), true },
        { "isPalindrome -121", () => Mod3.isPalindrome(-121), false },
        { "isPalindrome 10", () => Mod3.isPalindrome(10), false },
        { "isPalindrome 0", () => Mod3.isPalindrome(0), true },
        { "isPalindrome 1221", () => Mod3.isPalindrome(1221), true },
        { "isPalindrome 12321", () => Mod3.isPalindrome(12321), true },
        { "reverser 123", () => Mod9.reverser(123), 0 },
        { "reverser smallest int", () => Mod9.reverser(int.MinValue), 0 },
        { "cToF 100", () => Mod20.cToF(100), 132 },
        { "cToF wraps", () => Mod20.cToF(int.MaxValue), int.MinValue + 31 },
        { "isPrime 1", () => Prime24(1), true },
        { "isPrime 0", () => Prime24(0), true },
        { "isPrime negative", () => Prime24(-8), true },
        { "isPrime 9", () => Prime24(9), false },
        { "isPrime 2", () => Prime24(2), true },
        { "isPrimes 1", () => Prime100(1), true },
        { "isPrimes 0", () => Prime100(0), true },
        { "isPrimes 9", () => Prime100(9), false },
        { "isPrimes 2", () => Prime100(2), true },
        { "isSumOfKPrimes (8, 8)", () => Mod24.isSumOfKPrimes(8, 8), false },
        { "isSumOfKPrimes (9, 2)", () => Mod24.isSumOfKPrimes(9, 2), true },
        { "isSumOfKPrimes (11, 2)", () => Mod24.isSumOfKPrimes(11, 2), false },
        { "isSumOfKPrimes (10, 3)", () => Mod24.isSumOfKPrimes(10, 3), true },
        { "isSumOfKPrimes (9, 1)", () => Mod24.isSumOfKPrimes(9, 1), false },
        { "second isSumOfKPrimes (8, 8)", () => Mod100.isSumOfKPrimes(8, 8), false },
        { "second isSumOfKPrimes (9, 2)", () => Mod100.isSumOfKPrimes(9, 2), true },
        { "second isSumOfKPrimes (11, 2)", () => Mod100.isSumOfKPrimes(11, 2), false },
        { "second isSumOfKPrimes (10, 3)", () => Mod100.isSumOfKPrimes(10, 3), true },
        { "digitConvert 6", () => Mod33.digitConvert(6), 8 },
        { "digitConvert 1", () => Mod33.digitConvert(1), 0 },
        { "digitConvert 27", () => Mod33.digitConvert(27), 111 },
        { "trailingZeros 100", () => Mod35.trailingZeros(100), 24L },
        { "trailingZeros -100", () => Mod35.trailingZeros(-100), -24L },
        { "int trailingZeros 100", () => Mod84.trailingZeros(100), 24 },
        { "trailingZeroes 4", () => Mod90.trailingZeroes(4), 0 },
        { "trailingZeroes 25", () => Mod90.trailingZeroes(25), 6 },
        { "trailingZeroes 100", () => Mod90.trailingZeroes(100), 24 },
        { "countNumbersWithUniqueDigits 0", () => Mod37.countNumbersWithUniqueDigits(0), 1 },
        { "countNumbersWithUniqueDigits 1", () => Mod37.countNumbersWithUniqueDigits(1), 10 },
        { "countNumbersWithUniqueDigits 2", () => Mod37.countNumbersWithUniqueDigits(2), 91 },
        { "countNumbersWithUniqueDigits 3", () => Mod37.countNumbersWithUniqueDigits(3), 739 },
        { "countNumbersWithUniqueDigits 10", () => Mod37.countNumbersWithUniqueDigits(10), 8877691 },
        { "countNumbersWithUniqueDigits 11", () => Mod37.countNumbersWithUniqueDigits(11), 8877691 },
        { "isLeapYear 2000", () => Mod38.isLeapYear(2000), true },
        { "isLeapYear 1900", () => Mod38.isLeapYear(1900), false },
        { "isLeapYear 2024", () => Mod38.isLeapYear(2024), true },
        { "isLeapYear 2023", () => Mod38.isLeapYear(2023), false },
        { "getAns 1", () => Mod39.getAns(1), 0 },
        { "getAns 5", () => Mod39.getAns(5), 3 },
        { "getAns 8", () => Mod39.getAns(8), 3 },
        { "getAns 9", () => Mod39.getAns(9), 4 },
        { "getAns 2^30", () => Mod39.getAns(1 << 30), 30 },
        { "second getAns 1", () => Mod99.getAns(1), 0 },
        { "second getAns 5", () => Mod99.getAns(5), 3 },
        { "second getAns 8", () => Mod99.getAns(8), 3 },
        { "second getAns 9", () => Mod99.getAns(9), 4 },
        { "isHappy 19", () => Mod42.isHappy(19), true },
        { "isHappy 2", () => Mod42.isHappy(2), false },
        { "isHappy 21", () => Mod42.isHappy(21), false },
        { "isHappy 1", () => Mod42.isHappy(1), true },
        { "isHappy -19 uses the digit remainders", () => Mod42.isHappy(-19), true },
        { "numberOf1 -1", () => Mod58.numberOf1(-1), 32 },
        { "numberOf1 smallest int", () => Mod58.numberOf1(int.MinValue), 1 },
        { "numberOf1 7", () => Mod58.numberOf1(7), 3 },
        { "power (2, 10)", () => Mod59.power(2, 10), 1024.0 },
        { "power (2, -2)", () => Mod59.power(2, -2), 1.0 },
        { "power (0, -2)", () => Mod59.power(0, -2), 0.0 },
        { "power (-3, 3)", () => Mod59.power(-3, 3), -27.0 },
        { "numberOf1Between1AndN 13", () => Mod61.numberOf1Between1AndN(13), 6 },
        { "numberOf1Between1AndN 56", () => Mod61.numberOf1Between1AndN(56), 16 },
        { "numberOf1Between1AndN 64", () => Mod61.numberOf1Between1AndN(64), 17 },
        { "numberOf1Between1AndN 0", () => Mod61.numberOf1Between1AndN(0), 0 },
        { "powerOf10 0", () => PowerOf10(0), 1 },
        { "powerOf10 3", () => PowerOf10(3), 1000 },
        { "powerOf10 -2", () => PowerOf10(-2), 0 },
        { "powerOf10 10 wraps", () => PowerOf10(10), 1410065408 },
        { "powerOf10 of the largest int", () => PowerOf10(int.MaxValue), 0 },
        { "powerOf10 of the smallest int", () => PowerOf10(int.MinValue), 0 },
        { "intSum 0", () => Mod68.intSum(0), 0 },
        { "intSum 24", () => Mod68.intSum(24), 300 },
        { "intAdd (-1, 1)", () => Mod69.intAdd(-1, 1), 0 },
        { "intAdd (0, 7)", () => Mod69.intAdd(0, 7), 7 },
        { "intAdd wraps", () => Mod69.intAdd(int.MaxValue, 1), int.MinValue },
        { "computeLastDigit (2, 4)", () => Mod82.computeLastDigit(2, 4), 2 },
        { "computeLastDigit (1, 5)", () => Mod82.computeLastDigit(1, 5), 0 },
        { "computeLastDigit (5, 5)", () => Mod82.computeLastDigit(5, 5), 1 },
        { "computeLastDigit (9, 3)", () => Mod82.computeLastDigit(9, 3), 1 },
        { "addDigits 38", () => Mod83.addDigits(38), 2 },
        { "addDigits 9", () => Mod83.addDigits(9), 9 },
        { "addDigits 0", () => Mod83.addDigits(0), 0 },
        { "luckyNumber 20", () => Mod88.luckyNumber(20), 2 },
        { "luckyNumber 888", () => Mod88.luckyNumber(888), 241 },
        { "isPowerOfThree -27", () => Mod93.isPowerOfThree(-27), true },
        { "isPowerOfThree 27", () => Mod93.isPowerOfThree(27), true },
        { "isPowerOfThree 1", () => Mod93.isPowerOfThree(1), true },
        { "isPowerOfThree 0", () => Mod93.isPowerOfThree(0), false },
        { "isPowerOfThree 45", () => Mod93.isPowerOfThree(45), false },
        { "isPowerOfThree 3^19", () => Mod93.isPowerOfThree(1162261467), true },
        { "isPowerOfThree -3^19", () => Mod93.isPowerOfThree(-1162261467), true },
        { "dropEggs 100", () => Mod94.dropEggs(100), 14 },
        { "dropEggs 1", () => Mod94.dropEggs(1), 1 },
        { "dropEggs -5", () => Mod94.dropEggs(-5), 1 },
        { "dropEggs at the limit", () => Mod94.dropEggs(2147450880), 65535 },
        { "isValidTriangle 3 4 5", () => Mod95.isValidTriangle(3, 4, 5), true },
        { "isValidTriangle 1 2 3", () => Mod95.isValidTriangle(1, 2, 3), false },
        { "countDigitOne 13", () => Mod101.countDigitOne(13), 6 },
        { "countDigitOne 0", () => Mod101.countDigitOne(0), 0 },
        { "mirrorReflection (2, 1)", () => Mod102.mirrorReflection(2, 1), 2 },
        { "mirrorReflection (3, 1)", () => Mod102.mirrorReflection(3, 1), 1 },
        { "mirrorReflection (3, 2)", () => Mod102.mirrorReflection(3, 2), 0 },
        { "mirrorReflection p = q", () => Mod102.mirrorReflection(5, 5), 1 },
        { "mirrorReflection q = 0", () => Mod102.mirrorReflection(4, 0), -1 },
        { "mirrorReflection q a multiple of p", () => Mod102.mirrorReflection(2, 4), -1 },
        { "isPowerOfTwo 1", () => Mod103.isPowerOfTwo(1), true },
        { "isPowerOfTwo 2^30", () => Mod103.isPowerOfTwo(1 << 30), true },
        { "isPowerOfTwo 0", () => Mod103.isPowerOfTwo(0), false },
        { "isPowerOfTwo 6", () => Mod103.isPowerOfTwo(6), false },
        { "isPowerOfTwo smallest int", () => Mod103.isPowerOfTwo(int.MinValue), false },
    };

    /// <summary>
    /// The rows hold delegates, so a puzzle method runs inside its own test case and not while the
    /// table is built. An exception therefore fails one case and leaves the others to run.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_case_gives_the_declared_result(string name, Func<object?> call, object? expected)
    {
        Expect.Same(name, expected, call());
    }

    /// <summary>Inputs inside the limits where wrapping int arithmetic gave a wrong answer, crashed or ran for ever.</summary>
    public static TheoryData<string, Func<object?>, object?> MendedFaults => new()
    {
        // d × d wraps once d passes 46340, so the trial division never stopped below √x.
        { "the largest int is prime", () => Prime24(int.MaxValue), true },
        { "second test: the largest int is prime", () => Prime100(int.MaxValue), true },
        { "46340 squared is not prime", () => Prime24(2147395600), false },
        { "largest prime as a sum of one prime", () => Mod24.isSumOfKPrimes(int.MaxValue, 1), true },
        // 2k wrapped to a negative number, so a huge k passed the n < 2k test.
        { "2k must not wrap", () => Mod24.isSumOfKPrimes(8, 1 << 30), false },
        { "second class: 2k must not wrap", () => Mod100.isSumOfKPrimes(8, 1 << 30), false },
        // The counter passed B by wrapping to the smallest int and kept multiplying.
        { "last digit up to the largest int", () => Mod82.computeLastDigit(int.MaxValue - 2, int.MaxValue), 2 },
        { "A at the largest int gives 1", () => Mod82.computeLastDigit(int.MaxValue, int.MaxValue), 1 },
        // b + a wrapped negative.
        { "triangle with huge sides", () => Mod95.isValidTriangle(int.MaxValue, int.MaxValue, 1), true },
        { "huge sides that do not close", () => Mod95.isValidTriangle(int.MaxValue, 1, 1), false },
        // j × q wrapped, so the wrong j was found.
        { "mirror room with large p and q", () => Mod102.mirrorReflection(100000, 99999), 2 },
        { "mirror room with the largest p", () => Mod102.mirrorReflection(int.MaxValue, 2), 0 },
        // The table of n + 1 ints could not be made.
        { "unique digits for the largest n", () => Mod37.countNumbersWithUniqueDigits(int.MaxValue), 8877691 },
        // Deep recursion exhausted the stack; the wrapping sum stays the same.
        { "intSum 100000 wraps like the recursive sum", () => Mod68.intSum(100000), 705082704 },
        { "intSum of the largest int", () => Mod68.intSum(int.MaxValue), -1073741824 },
        // Beyond the stated limits where a sound answer is cheap: the sum and the place value run in 64 bits.
        { "dropEggs above the limit", () => Mod94.dropEggs(int.MaxValue), 65536 },
        { "countDigitOne above the limit", () => Mod101.countDigitOne(int.MaxValue), -1323939513 },
        { "numberOf1Between1AndN of the largest int wraps the same way", () => Mod61.numberOf1Between1AndN(int.MaxValue), -1323939513 },
        // Counting 1 .. n one by one never ended at the largest int.
        { "luckyNumber of the largest int", () => Mod88.luckyNumber(int.MaxValue), 1306455302 },
        { "luckyNumber 10^9", () => Mod88.luckyNumber(1000000000), 612579511 },
    };

    /// <summary>
    /// Wrapped results are the low 32 bits of the true value. The sum up to 100000 is 5000050000,
    /// and taking off 2^32 leaves 705082704. For the mirror room with p = 100000 and q = 99999, the
    /// two share no factor, so j = 100000 is even and t = 99999 is odd, which gives 2. For
    /// dropEggs, 65535 drops reach 2147450880 floors, short of the largest int, so 65536 are
    /// needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(MendedFaults))]
    public void Mended_fault_gives_the_sound_result(string name, Func<object?> call, object? expected)
    {
        Expect.Same(name, expected, call());
    }

    /// <summary>
    /// Each row is an Action, so the returned value is dropped and the exception alone counts. Two
    /// limits come from the int range: above 2^30 the next power of two is 2^31, and above 3^19 the
    /// next power of three is 3486784401, and neither fits.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "digitConvert 0 never reaches 1", () => Mod33.digitConvert(0) },
        { "digitConvert of a negative number", () => Mod33.digitConvert(-5) },
        { "digitConvert whose path leaves the int range", () => Mod33.digitConvert(113383) },
        { "countNumbersWithUniqueDigits negative", () => Mod37.countNumbersWithUniqueDigits(-1) },
        { "getAns just above 2^30", () => Mod39.getAns((1 << 30) + 1) },
        { "getAns of the largest int", () => Mod39.getAns(int.MaxValue) },
        { "second getAns of the largest int", () => Mod99.getAns(int.MaxValue) },
        { "intSum negative", () => Mod68.intSum(-1) },
        { "isPowerOfThree above 3^19", () => Mod93.isPowerOfThree(1162261468) },
        { "isPowerOfThree of the smallest int", () => Mod93.isPowerOfThree(int.MinValue) },
        { "mirrorReflection with p = 0", () => Mod102.mirrorReflection(0, 1) },
        { "mirrorReflection with a negative p", () => Mod102.mirrorReflection(-3, 2) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Input_beyond_the_limits_is_refused(string name, Action call)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, so a method
        // may choose the more specific one.
        ArgumentException refusal = Assert.ThrowsAny<ArgumentException>(call);
        Assert.False(string.IsNullOrEmpty(refusal.Message), name);
    }

    [Fact]
    public void Digit_one_counts_match_counting_for_every_n_up_to_5000()
    {
        // Running total of the digit 1 over all numbers from 1 to n. It carries over between
        // rounds, so each round adds just the digits of the new n: 11 adds two, and the total at
        // 13 is 6.
        int ones = 0;
        for (int n = 1; n <= 5000; n++)
        {
            // The invariant culture keeps the text free of the machine's regional settings.
            foreach (char c in n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                if (c == '1')
                {
                    ones++;
                }
            }

            Assert.Equal(ones, Mod61.numberOf1Between1AndN(n));
            Assert.Equal(ones, Mod101.countDigitOne(n));
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Both_digit_one_counts_agree_across_the_int_range(int seed)
    {
        // A fixed seed repeats the same samples on a rerun, so a failing n can be found again.
        var random = new Random(seed);
        // Hand-picked values sit where an error is likely: around 10^10 reduced to 32 bits
        // (1410065408), at the step from nine to ten digits, at the end of the numbers that start
        // with 1, and at the largest int, which random.Next leaves out because its upper bound is
        // exclusive.
        var samples = new List<int> { 1410065407, 1410065408, int.MaxValue, 999999999, 1000000000, 1999999999 };
        for (int i = 0; i < 2000; i++)
        {
            samples.Add(random.Next(1, int.MaxValue));
        }

        foreach (int n in samples)
        {
            // Large counts no longer fit an int, so both methods must also wrap alike: the largest
            // int gives 2971027783 ones, returned as -1323939513.
            Assert.Equal(Mod61.numberOf1Between1AndN(n), Mod101.countDigitOne(n));
        }
    }

    [Fact]
    public void Lucky_numbers_match_counting_up_to_30000()
    {
        int lucky = 0;
        // Zero is checked apart because the loop starts at 1.
        Assert.Equal(0, Mod88.luckyNumber(0));
        for (int n = 1; n <= 30000; n++)
        {
            // A number counts once however many eights it has, so 88 adds one. This differs from
            // the digit 1 test, which counts every occurrence.
            if (n.ToString(System.Globalization.CultureInfo.InvariantCulture).Contains('8'))
            {
                lucky++;
            }

            Assert.Equal(lucky, Mod88.luckyNumber(n));
        }
    }

    [Fact]
    public void Prime_tests_match_a_sieve_from_4_up()
    {
        const int limit = 20000;
        // One extra element makes the index limit itself valid.
        var composite = new bool[limit + 1];
        // A composite number up to limit has a factor no larger than its square root, so p can
        // stop at 141, as 142 × 142 = 20164 is past 20000.
        for (int p = 2; p * p <= limit; p++)
        {
            // Marking can start at p × p, because a smaller multiple of p also has a factor below
            // p and was marked in an earlier round.
            for (int m = p * p; m <= limit; m += p)
            {
                composite[m] = true;
            }
        }

        for (int x = 4; x <= limit; x++)
        {
            // With k = 1 the question becomes whether x itself is prime, so the public method
            // exercises the prime test.
            Assert.Equal(!composite[x], Mod24.isSumOfKPrimes(x, 1));
            Assert.Equal(!composite[x], Mod100.isSumOfKPrimes(x, 1));
        }
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Mirror_room_matches_the_search_for_the_smallest_j(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 3000; round++)
        {
            int p = random.Next(1, 200);
            // Zero and negative q are included on purpose of range: the draw runs from -50 to 399,
            // and p from 1 to 199.
            int q = random.Next(-50, 400);
            // Equal sides are left out because the search below would give j = 2 and t = 2, hence
            // -1, while the edge case table pins p = q to 1.
            if (p == q)
            {
                continue;
            }

            // The search starts at 2, which matters when q is a multiple of p: for p = 2 and q = 4
            // it gives j = 2 and t = 4, both even, hence -1. It ends at j = p at the latest, or at
            // 2 when p is 1, since p × q is divisible by p.
            long j = 2;
            while (j * q % p != 0)
            {
                j++;
            }

            // The division is exact, because the loop stopped on a zero remainder.
            long t = j * q / p;
            // Oddness is tested with != 0 because a negative t leaves -1 and not 1. For p = 3 and
            // q = 1, j = 3 and t = 1 are both odd, giving 1. For p = 2 and q = 1, j = 2 and t = 1
            // give 2. For p = 3 and q = 2, j = 3 and t = 2 give 0.
            int expected = (t % 2 != 0, j % 2 != 0) switch
            {
                (true, true) => 1,
                (true, false) => 2,
                (false, true) => 0,
                _ => -1,
            };

            Assert.Equal(expected, Mod102.mirrorReflection(p, q));
        }
    }

    /// <summary>
    /// The range stays non-negative because the sign has its own pinned result: Mod35.trailingZeros
    /// gives -24 for -100.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void Trailing_zero_counts_agree_for_non_negative_numbers(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 2000; round++)
        {
            // The first 200 rounds use n = 0 to 199 in order, which covers zero and the steps at
            // 5, 25 and 125. Later rounds draw from the whole non-negative range.
            int n = round < 200 ? round : random.Next(0, int.MaxValue);
            int expected = 0;
            // The trailing zeros of n! equal its factors of 5, so the multiples of 5, 25, 125 and
            // so on are added up: for n = 100, 20 + 4 = 24. The power is a long because 5^13 =
            // 1220703125 still fits an int but 5^14 does not, and the loop has to see it pass n to
            // stop.
            for (long power = 5; power <= n; power *= 5)
            {
                expected += (int)(n / power);
            }

            Assert.Equal(expected, Mod84.trailingZeros(n));
            Assert.Equal(expected, Mod35.trailingZeros(n));
            Assert.Equal(expected, Mod90.trailingZeroes(n));
        }
    }
}
