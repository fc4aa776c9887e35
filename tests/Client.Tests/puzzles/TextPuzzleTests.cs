/*
 * Pins the string puzzles of the Mod classes in three ways: a table of exact results, a table of
 * inputs that must raise an argument exception, and seeded random runs checked against an
 * independent calculation. Each table row carries a name and a delegate, so the puzzle runs inside
 * the test method and not while the table is built. The tests that change the current culture save
 * it first and put it back in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class TextPuzzleTests
{
    /// <summary>
    /// Expected values are what the methods return, with their own rules for ties and limits.
    /// replaceBlank returns the new length, each blank within the given length growing from one
    /// character to three: "a b c" has 5 characters and 2 blanks, so 5 + 2 * 2 = 9. In base 7, 100
    /// is 2 * 49 + 0 * 7 + 2, hence "202". With K = 1, orderlyQueue picks the smallest rotation:
    /// "cba", "bac" and "acb" give "acb". Numbers are boxed, so the expected value must have the
    /// type the method returns, such as int for -1.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> EdgeCases => new()
    {
        { "longestPalindrome a", () => Mod1.longestPalindrome("a"), "a" },
        { "longestPalindrome cbbd", () => Mod1.longestPalindrome("cbbd"), "bb" },
        { "longestPalindrome babad keeps the last of equals", () => Mod1.longestPalindrome("babad"), "aba" },
        { "longestPalindrome abcd keeps the last of equals", () => Mod1.longestPalindrome("abcd"), "d" },
        { "longestPalindrome empty", () => Mod1.longestPalindrome(""), "" },
        { "longestPalindrome missing", () => Mod1.longestPalindrome(null), "" },
        { "letterCombinations 7", () => Mod5.letterCombinations("7"), "pqrs" },
        { "letterCombinations 23 skips index 0", () => Mod5.letterCombinations("23"), "def" },
        { "letterCombinations 12", () => Mod5.letterCombinations("12"), "abc" },
        { "letterCombinations empty", () => Mod5.letterCombinations(""), "" },
        { "getPhoneCombination 0", () => Mod5.letterCombinations("0"), " " },
        { "getPhoneCombination 1", () => Mod5.letterCombinations("1"), " " },
        { "generateParenthesis 2", () => Mod6.generateParenthesis(2), new List<string> { "()()", "(())" } },
        { "generateParenthesis 0", () => Mod6.generateParenthesis(0), new List<string> { "" } },
        { "generateParenthesis negative", () => Mod6.generateParenthesis(-1), new List<string>() },
        { "intToRoman 1994", () => Mod7.intToRoman(1994), "MCMXCIV" },
        { "intToRoman 0", () => Mod7.intToRoman(0), "" },
        { "intToRoman 4000 has no upper bound", () => Mod7.intToRoman(4000), "MMMM" },
        { "multiply 99 by 9", () => Mod16.multiply("99", "9"), "891" },
        { "multiply keeps leading zeros", () => Mod16.multiply("0", "123"), "000" },
        { "replaceBlank counts blanks within length", () => Mod17.replaceBlank("a b c    ", 5), 9 },
        { "replaceBlank with room to spare", () => Mod17.replaceBlank("we are happy    ", 12), 16 },
        { "replaceBlank length 0", () => Mod17.replaceBlank("a b", 0), 0 },
        { "convertToBase7 -7", () => Mod32.convertToBase7(-7), "-10" },
        { "convertToBase7 100", () => Mod32.convertToBase7(100), "202" },
        { "second convertToBase7 -7", () => Mod87.convertToBase7(-7), "-10" },
        { "second convertToBase7 100", () => Mod87.convertToBase7(100), "202" },
        { "orderlyQueue cba K=1", () => Mod41.orderlyQueue("cba", 1), "acb" },
        { "orderlyQueue cba K=2", () => Mod41.orderlyQueue("cba", 2), "abc" },
        { "firstNotRepeatingChar 3030", () => Mod49.firstNotRepeatingChar("3030"), -1 },
        { "firstNotRepeatingChar 1231", () => Mod49.firstNotRepeatingChar("1231"), 1 },
        { "firstNotRepeatingChar missing", () => Mod49.firstNotRepeatingChar(null), -1 },
        { "strToInt smallest int", () => Mod60.strToInt("-2147483648"), int.MinValue },
        { "strToInt above the range", () => Mod60.strToInt("2147483648"), 0 },
        { "strToInt leading blank", () => Mod60.strToInt(" 1"), 0 },
        { "strToInt sign alone", () => Mod60.strToInt("+"), 0 },
        { "strToInt largest int", () => Mod60.strToInt("+2147483647"), int.MaxValue },
        { "strToInt far above the range", () => Mod60.strToInt("99999999999999999999"), 0 },
        { "leftRotateString", () => Mod65.leftRotateString("abcXYZdef", 3), "XYZdefabc" },
        { "leftRotateString n = Length", () => Mod65.leftRotateString("abc", 3), "abc" },
        { "optimalDivision four numbers", () => Mod98.optimalDivision(new[] { 1000, 100, 10, 2 }), "1000/(100/10/2)" },
        { "optimalDivision two numbers", () => Mod98.optimalDivision(new[] { 6, 3 }), "6/3" },
        { "optimalDivision one number", () => Mod98.optimalDivision(new[] { -5 }), "-5" },
        { "optimalDivision missing", () => Mod98.optimalDivision(null), "" },
        { "leftPad ab size 1", () => Mod104.leftPad("ab", 1), "ab" },
        { "leftPad ab size 4 with blank", () => Mod104.leftPad("ab", 4), "  ab" },
        { "leftPad ab size 4 with 0", () => Hidden.Call<string>(typeof(Mod104), "leftPad", "ab", 4, '0'), "00ab" },
        { "findLUSlength equal", () => Mod105.findLUSlength("aba", "aba"), -1 },
        { "findLUSlength different", () => Mod105.findLUSlength("aba", "cdcd"), 4 },
        { "myAtoi 42", () => Mod4.myAtoi("42"), 0 },
        { "convert PAYPALISHIRING", () => Mod2.convert("PAYPALISHIRING"), "" },
        { "countAndSay 5", () => Mod8.countAndSay(5), "1" },
    };

    /// <summary>
    /// Runs one row of EdgeCases; the name goes to Expect.Same along with both values.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_case_gives_the_declared_result(string name, Func<object?> call, object? expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // A fixed culture keeps the orderlyQueue rows with K = 1 independent of the machine,
        // because that ordering follows the current culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // The delegate is invoked inside the try, so a puzzle that throws still leaves the
            // culture restored.
            Expect.Same(name, expected, call());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Inputs just past a limit, several paired with an accepted neighbour in EdgeCases: rotating
    /// "abc" by 3 works, by 4 or -1 does not. Expanding "a b" needs 3 + 2 = 5 characters, but the
    /// text has only 3. The smallest int has no positive counterpart in an int. As each row is an
    /// Action, the result of the call is dropped and only the exception counts.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "multiply of two empty texts", () => Mod16.multiply("", "") },
        { "replaceBlank beyond the text", () => Mod17.replaceBlank("ab", 3) },
        { "replaceBlank with a negative length", () => Mod17.replaceBlank("ab", -1) },
        { "replaceBlank without room for the expansion", () => Mod17.replaceBlank("a b", 3) },
        { "convertToBase7 of the smallest int", () => Mod32.convertToBase7(int.MinValue) },
        { "second convertToBase7 of the smallest int", () => Mod87.convertToBase7(int.MinValue) },
        { "firstNotRepeatingChar of a blank", () => Mod49.firstNotRepeatingChar("1 2") },
        { "firstNotRepeatingChar of a letter", () => Mod49.firstNotRepeatingChar("12a") },
        { "leftRotateString beyond the text", () => Mod65.leftRotateString("abc", 4) },
        { "leftRotateString negative", () => Mod65.leftRotateString("abc", -1) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Input_beyond_the_limits_is_refused(string name, Action call)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException, where Throws
        // would demand the exact type.
        ArgumentException refusal = Assert.ThrowsAny<ArgumentException>(call);
        // The name is only the text shown if the assertion fails.
        Assert.False(string.IsNullOrEmpty(refusal.Message), name);
    }

    [Fact]
    public void Ordering_of_rotations_follows_the_current_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Ordinally 'B' (66) sorts before 'a' (97); under the invariant culture "a" comes first.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // The rotations of "Ba" are "Ba" and "aB", so the answer shows which comparison was
            // used.
            Assert.Equal("aB", Mod41.orderlyQueue("Ba", 1));
            // K ≥ 2 sorts by character code whatever the culture.
            Assert.Equal("Ba", Mod41.orderlyQueue("aB", 2));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Fixed seeds make a failing round repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Multiply_matches_big_integer_products(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 300; round++)
        {
            // The upper bound is exclusive, so lengths run from 1 to 24 digits, past what a 64-bit
            // integer holds; that is why the check uses BigInteger.
            string a = Digits(random, random.Next(1, 25));
            string b = Digits(random, random.Next(1, 25));

            string product = Mod16.multiply(a, b);

            // Parsing the product drops its leading zeros, so this line compares values only; the
            // next one covers the length.
            Assert.Equal(BigInteger.Parse(a) * BigInteger.Parse(b), BigInteger.Parse(product));
            // An m-digit number times an n-digit number has m + n - 1 or m + n digits when neither
            // starts with 0, as in 10 * 10 = 100. Operands with leading zeros must keep to the
            // same range: "0" times "123" gives three characters, "000".
            Assert.InRange(product.Length, a.Length + b.Length - 1, a.Length + b.Length);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Longest_palindrome_is_a_longest_palindromic_substring(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 300; round++)
        {
            // Lengths from 1 to 13 keep the search over every substring below cheap.
            var chars = new char[random.Next(1, 14)];
            for (int i = 0; i < chars.Length; i++)
            {
                // Only a, b and c are used, so repeats and longer palindromes turn up often.
                chars[i] = (char)('a' + random.Next(3));
            }

            string s = new(chars);
            string found = Mod1.longestPalindrome(s);

            // Ends at 1 or more, because every single character is a palindrome and the text is
            // not empty.
            int longest = 0;
            for (int i = 0; i < s.Length; i++)
            {
                for (int j = i; j < s.Length; j++)
                {
                    string sub = s.Substring(i, j - i + 1);
                    if (sub.SequenceEqual(sub.Reverse()))
                    {
                        longest = Math.Max(longest, sub.Length);
                    }
                }
            }

            // The three checks together define a right answer: it occurs in the text, reads the
            // same backwards and is as long as the best one found. Comparing lengths and not texts
            // leaves the choice between equals open, such as "bab" or "aba" in "babad".
            Assert.Contains(found, s, StringComparison.Ordinal);
            Assert.Equal(found, new string(found.Reverse().ToArray()));
            Assert.Equal(longest, found.Length);
        }
    }

    /// <summary>
    /// The first digit may be 0, so the multiplication test also meets operands with leading zeros.
    /// </summary>
    private static string Digits(Random random, int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = (char)('0' + random.Next(10));
        }

        return new string(chars);
    }
}
