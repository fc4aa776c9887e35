/*
 * Checks how FilterUtil masks forbidden words, using a word list packed into a BundleWorld.
 * FilterUtil keeps its word map in static state and loads it at the first filter call, so the
 * constructor, Words and Dispose reset it to keep tests apart. A test therefore prepares its world
 * first and filters afterwards.
 */
using Client.Tests.Assets;
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Net;

/// <summary>The word filter over a stand-in word-list bundle.</summary>
public sealed class FilterUtilTests : IDisposable
{
    private BundleWorld? _world;

    public FilterUtilTests() => FilterUtil.ResetForTests();

    public void Dispose()
    {
        FilterUtil.ResetForTests();
        _world?.Dispose();
    }

    /// <summary>A started store whose word bundle holds <paramref name="list"/> as it is (line ends included).</summary>
    private void Words(string list)
    {
        _world = new BundleWorld();
        _world.Bundle(FilterUtil.WordBundle, [], ("filterwords.txt", list));
        _world.Start();
        // Forgets any earlier map or load attempt, so the next filter call reads the bundle of
        // this world.
        FilterUtil.ResetForTests();
    }

    /// <summary>
    /// ASCII characters between the Chinese letters of a word are skipped and masked too: "中a 1,国"
    /// becomes six stars, while 文 in between breaks the match. The word listed first wins, so "ab"
    /// before "abc" gives "**c". Only \r\n ends a word; a lone \n belongs to it.
    /// </summary>
    [Theory]
    [InlineData("ab", "xaby", "x**y")]
    [InlineData("中国", "我爱中a 1,国!", "我爱******!")]
    [InlineData("中国", "中文国", "中文国")]
    [InlineData("中国", "中国a", "**a")]
    [InlineData("中国", "中abc", "中abc")]
    [InlineData("ab\r\nabc", "abc", "**c")]
    [InlineData("abc\r\nab", "abc", "***")]
    [InlineData("ab", "a b", "a b")]
    [InlineData("ab", "AB", "AB")]
    [InlineData("  ab \r\n\r\n", "abab", "****")]
    [InlineData("ab\ncd", "ab cd", "ab cd")]
    [InlineData("ab\ncd", "xab\ncdx", "x*****x")]
    [InlineData("a中\r\n中国", "a中国", "**国")]
    public void Forbidden_words_are_masked(string list, string text, string expected)
    {
        Words(list);
        Assert.Equal(expected, FilterUtil.FilterString(text));
    }

    /// <summary>
    /// The numbers are pairs of a one-based start and a length, and those stretches are kept
    /// unmasked. A length past the end is cut (50 from position 7), and an odd count drops the
    /// spans. A start of 0, or of 12 in a text of 11, gives null.
    /// </summary>
    public static TheoryData<int[], string?> Spans => new()
    {
        { [1, 5], "hello *****" },
        { [7, 5], "***** world" },
        { [1, 2, 7, 50], "he*** world" },
        { [1, 5, 3], "***** *****" },
        { [], "***** *****" },
        { [0, 2], null },
        { [12, 1], null },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Spans_of_FilterStringEx_stay_as_they_are(int[] spans, string? expected)
    {
        // The word "llo" is listed so that keeping just "he" leaves a remainder that still
        // matches, giving "he***".
        Words("hello\r\nworld\r\nllo");
        Assert.Equal(expected, FilterUtil.FilterStringEx("hello world", spans));
    }

    [Fact]
    public void Without_a_word_bundle_texts_pass_and_the_load_is_not_tried_again()
    {
        _world = new BundleWorld();
        _world.Start();
        Assert.Equal("abc", FilterUtil.FilterString("abc"));
        // The bundle arrives after the first call has already looked for it, and the second call
        // still passes "abc" unmasked.
        _world.Bundle(FilterUtil.WordBundle, [], ("filterwords.txt", "abc"));
        Assert.Equal("abc", FilterUtil.FilterString("abc"));
    }

    [Fact]
    public void Scripts_filter_through_the_class_table()
    {
        Words("bad\r\n坏蛋");
        // Filtering an empty text is enough to load the map, which has to happen before the host
        // below brings in its own environment.
        FilterUtil.FilterString("");
        using var host = new BindingHost();
        // The host's own environment has no word bundle, so the map loaded above is the one in use.
        host.Run("""
            a = FilterUtil:FilterString("so bad")
            b = FilterUtil:FilterStringEx("bad 坏 x 蛋", {1, 3})
            """);
        Assert.Equal("so ***", host.Text("a"));
        Assert.Equal("bad *****", host.Text("b"));
    }
}
