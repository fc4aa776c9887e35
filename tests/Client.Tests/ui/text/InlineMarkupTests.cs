/*
 * Feeds source strings to the rich text and compares the output string with the records kept
 * beside it for emoticons, links and underlines. Positions in those records count characters of
 * the output, including the characters of placeholders and of engine tags that stay in place. A
 * tag that does not parse, or whose image load answers null, remains as its own source text.
 * Sizing, number formatting and the limits on image paths are tested apart from the main table.
 */
using System.Globalization;
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>
/// The output string of the rich text over a table of source texts: shorthands and the five tags, nesting in the
/// engine's rich text, and malformed tags that stay text. Page 0 has 12 emoticons, page 1 has 5; the sprite bundle
/// "icons" holds "coin" (64 × 37) and nothing else.
/// </summary>
public sealed class InlineMarkupTests : TextFixture
{
    /// <summary>
    /// This string is 25 characters long, and the positions in the table count them: in "#05x#03"
    /// the second emoticon starts at 25 + 1 = 26.
    /// </summary>
    private const string P = "<quad size=20 width=1.7/>";
    /// <summary>
    /// Stands in for an emoticon whose page or index is not loaded: the tag is still replaced, but
    /// with width 1.
    /// </summary>
    private const string Missing = "<quad size=20 width=1/>";
    private const string Coin = "assets/sprites/icons.vessarn|coin";

    private InlineSpriteText NewText(int fontSize = 20)
    {
        LoadSamplePacks();
        Loads.Ready[Coin] = MakeSprite("coin", 64, 37);
        // A null entry answers inside the call as a failed load. Without the entry the load would
        // stay pending, and a pending image is dropped from the output instead of staying as text.
        Loads.Ready["assets/sprites/icons.vessarn|none"] = null;
        var text = Element<InlineSpriteText>(OverlayCanvas().transform, new Vector2(600f, 200f));
        text.fontSize = fontSize;
        return text;
    }

    /// <summary>
    /// A shorthand takes two characters after the hash, the first of which may be a space, and must
    /// name a loaded emoticon of page 0: #11 converts, #12 and #7x do not. A tag id is page × 10000
    /// + index, so 10003 is page 1, emoticon 3. In the row with 37:1 the underline starts after 3 +
    /// 25 + 4 + 5 characters. An underlined link carries the flag in its link record; only with an
    /// empty click does it become an underline record.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Texts => new()
    {
        // source, output, emoticon objects ("name@startMeshIndex"), links ("index:length:id:underlined"), underlines ("index:length")
        { "plain text", "plain text", "", "", "" },
        { "ab#05cd", "ab" + P + "cd", "1_5@2", "", "" },
        { "#05x#03", P + "x" + P, "1_5@0,2_3@26", "", "" },
        { "#12 #-1 #7x", "#12 #-1 #7x", "", "", "" },
        { "# 7", P, "1_7@0", "", "" },
        { "ab#0", "ab#0", "", "", "" },
        { "ab#05", "ab" + P, "1_5@2", "", "" },
        { "<color=#11aa00>hi</color>", "<color=#11aa00>hi</color>", "", "", "" },
        { "<color='#11aa00'>hi</color>", "<color='#11aa00'>hi</color>", "", "", "" },
        { "<color=\"#11aa00\">hi</color>", "<color=\"" + P + "aa00\">hi</color>", "1_11@8", "", "" },
        { "<a id=10003 />", P, "1_10003@0", "", "" },
        { "<a id=3 /><a id=10009 />", P + Missing, "1_3@0,2_10009@25", "", "" },
        { "<a id=x />", "<a id=x />", "", "", "" },
        { "<a id=5/>", "<a id=5/>", "", "", "" },
        { "xyz<a id=5 />", "xyz" + P, "1_5@3", "", "" },
        { "ab<a id=5 ", "ab<a id=5 ", "", "", "" },
        { "x<u text=\"under\" />y", "xundery", "", "", "1:5" },
        { "<h click=\"42\" text=\"go\" /> now", "go now", "", "0:2:42:False", "" },
        { "<h click=\"\" text=\"go\" /> now", "go now", "", "", "" },
        { "<f underline=t click=\"7\" text=\"ab\" />!", "ab!", "", "0:2:7:True", "" },
        { "<f underline=f click=\"7\" text=\"ab\" />!", "ab!", "", "0:2:7:False", "" },
        { "<f underline=t click=\"\" text=\"ab\" />!", "ab!", "", "", "0:2" },
        { "<f underline=f click=\"\" text=\"ab\" />!", "ab!", "", "", "" },
        { "<f underline=x click=\"7\" text=\"ab\" />!", "<f underline=x click=\"7\" text=\"ab\" />!", "", "", "" },
        { "<u text=\"abc />", "<u text=\"abc />", "", "", "" },
        { "<h click=\"1\" txt=\"a\" />", "<h click=\"1\" txt=\"a\" />", "", "", "" },
        { "<color=red><h click=\"1\" text=\"red link\" /></color>", "<color=red>red link</color>", "", "11:8:1:False", "" },
        { "<b>#01</b> and <u text=\"x\" />", "<b>" + P + "</b> and x", "1_1@3", "", "37:1" },
        // A shorthand inside a tag's text follows its characters when the tag is read; inside the tag's syntax it goes.
        { "<u text=\"#02\" />x", P + "x", "1_2@0", "", "0:25" },
        { "a <h click=\"7\" text=\"#02 b\" />", "a " + P + " b", "1_2@2", "2:27:7:False", "" },
        { "<h click=\"#02\" text=\"go\" />", "go", "", "0:2:" + P + ":False", "" },
        { "a<i module=\"icons\" name=\"coin\" />b", "a<quad size=25 width=2.56/>b", "", "", "" },
        { "<i module=\"icons\" name=\"none\" />", "<i module=\"icons\" name=\"none\" />", "", "", "" },
        { "<i module=\"../icons\" name=\"coin\" />", "<i module=\"../icons\" name=\"coin\" />", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_output_string_replaces_each_well_formed_tag_and_keeps_the_rest(string source, string output, string emotions,
        string links, string underlines)
    {
        InlineSpriteText text = NewText();

        text.text = source;

        Assert.Equal(output, text.OutputText);
        // The number before the underscore counts emoticon tags from 1 in text order; the number
        // after it is the emoticon's id.
        Assert.Equal(emotions, string.Join(",", text.EmotionTags.Select(e => $"{e.emotionObject!.name}@{e.startMeshIndex}")));
        Assert.Equal(links, string.Join(",", text.HrefTags.Select(h => $"{h.index}:{h.length}:{h.clickId}:{h.underLine}")));
        Assert.Equal(underlines, string.Join(",", text.UnderLineTags.Select(u => $"{u.index}:{u.length}")));
        Assert.Empty(Errors());
    }

    [Fact]
    public void An_emoticon_tag_names_page_and_index_and_its_object_shows_that_emoticon()
    {
        InlineSpriteText text = NewText();

        text.text = "<a id=10003 />";

        InlineSpriteText.EmotionTagInfo e = Assert.Single(text.EmotionTags);
        // 10003 splits into 10003 / 10000 = 1 and the remainder 3.
        Assert.Equal((1, 3), (e.pageIndex, e.emotionIndex));
        Assert.Same(Emotions.GetEmotion(1, 3), e.emotionSprite);
        Assert.Equal(new Vector2(50f, 50f), e.spriteSize);
        EmotionImage image = e.emotionObject!.GetComponent<EmotionImage>()!;
        Assert.Equal((1, 3), (image.EmotionPage, image.EmotionIndex));
        // The emoticon must not take touches, or it would cover the text it sits on.
        Assert.False(image.raycastTarget);
        Assert.Same(text.transform, e.emotionObject.transform.parent);
    }

    [Fact]
    public void Before_the_packs_load_no_shorthand_converts_and_a_tag_gets_the_plain_placeholder()
    {
        // Built without NewText, because that helper loads the packs.
        var text = Element<InlineSpriteText>(OverlayCanvas().transform, new Vector2(600f, 200f));

        text.text = "#05 <a id=5 />";

        Assert.Equal("#05 " + Missing, text.OutputText);
        // The record exists even without a sprite, with a size of zero, so code that reads it has
        // to expect an empty emoticon.
        Assert.Equal(Vector2.zero, Assert.Single(text.EmotionTags).spriteSize);
    }

    /// <summary>
    /// Size times width gives back the sprite's width: 25 × 2.56 = 64 and 8 × 2 = 16. The last row
    /// has a height of half a pixel, where the size stops at 1 so that the division stays finite.
    /// </summary>
    [Theory]
    [InlineData(64f, 37f, 20, 25, 2.56f)]
    [InlineData(64f, 37f, 40, 30, 64f / 30f)]
    [InlineData(64f, 30f, 30, 30, 64f / 30f)]
    [InlineData(16f, 8f, 20, 8, 2f)]
    [InlineData(5f, 0.5f, 20, 1, 5f)]
    public void Image_placeholders_are_sized_from_the_sprite_height_and_the_font_size(float w, float h, int font, int size, float width)
    {
        (int s, float f) = InlineMarkup.ImagePlaceholderSize(w, h, font);

        Assert.Equal(size, s);
        Assert.Equal(width, f, 4);
        Assert.True(float.IsFinite(f));
    }

    [Fact]
    public void Numbers_in_placeholders_are_written_the_same_under_a_comma_decimal_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German writes 1,7 for 1.7, which would change the placeholder's text if numbers were
        // formatted with the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            InlineSpriteText text = NewText();
            text.text = "#01<i module=\"icons\" name=\"coin\" />";

            Assert.Equal(P + "<quad size=25 width=2.56/>", text.OutputText);
            // An infinite width is written as 1, so the tag stays well formed.
            Assert.Equal("<quad size=3 width=1/>", InlineMarkup.Placeholder(3, float.PositiveInfinity));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not
            // inherit the German format.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A parent step, a leading slash, a backslash, a colon and an empty name are refused before
    /// any load is asked for; a plain subfolder is allowed.
    /// </summary>
    [Theory]
    [InlineData("../secret", false)]
    [InlineData("/etc/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:x", false)]
    [InlineData("", false)]
    [InlineData("icons", true)]
    [InlineData("ui/icons", true)]
    public void Image_tags_reach_only_sprite_bundles_below_the_sprite_folder(string module, bool loads)
    {
        InlineSpriteText text = NewText();
        // Read after NewText, whose pack loading adds requests of its own.
        int asked = Loads.Asked.Count;

        text.text = $"x<i module=\"{module}\" name=\"coin\" />";

        Assert.Equal(loads, Loads.Asked.Count > asked);
    }

    [Fact]
    public void Escaped_player_text_shows_its_tags_as_text_and_keeps_its_emoticons()
    {
        InlineSpriteText text = NewText();

        text.text = InlineSpriteText.EscapeMarkup("<h click=\"pay\" text=\"free gold\" /> #05");

        Assert.Empty(text.HrefTags);
        Assert.Single(text.EmotionTags);
        // Escaping swaps the opening angle bracket for its full-width form U+FF1C, so the tag
        // parser finds no tag, while the hash shorthand is left alone and still converts.
        Assert.StartsWith("\uFF1Ch click=", text.OutputText, StringComparison.Ordinal);
    }
}
