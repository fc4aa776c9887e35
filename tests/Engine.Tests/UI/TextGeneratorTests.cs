/*
 * Checks the vertices, lines and widths that TextGenerator produces, and how Text components use
 * them when an atlas grows or a string is far too long. The generator tests build settings with
 * Settings, call Populate, then read verts, lines and characters; Quad cuts out one character's
 * four vertices and Degenerate tells whether they collapse to a point. The last two tests go
 * through an overlay canvas and need Frame to run before a mesh or a vertex count can be read.
 * Indices refer to the source string, tags included, so a position found with IndexOf serves
 * directly as a quad index.
 */
namespace Engine.Tests.UI;

/// <summary>The generator's vertex rules: four per character with tags, quads on their "&lt;", a trailing quad, truncation, wrapping.</summary>
public sealed class TextGeneratorTests : UITestBase
{
    /// <summary>
    /// With an upper-left anchor and pivot (0, 1), a line's pen starts at x = 0, which the wrapping
    /// test relies on. Rich text and horizontal wrapping are on, so a caller that wants a single
    /// line must pass wide enough extents.
    /// </summary>
    private static TextGenerationSettings Settings(Vector2 extents, float scale = 1f, VerticalWrapMode vertical = VerticalWrapMode.Overflow) => new()
    {
        font = Font.Default,
        fontSize = 20,
        color = Color.white,
        lineSpacing = 1f,
        richText = true,
        scaleFactor = scale,
        textAnchor = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = vertical,
        generationExtents = extents,
        pivot = new Vector2(0f, 1f),
    };

    /// <summary>
    /// Works because each kept character owns four consecutive vertices: character 3 has vertices
    /// 12 to 15. Past the end of the list, Take returns a shorter or empty array instead of
    /// throwing.
    /// </summary>
    private static UIVertex[] Quad(TextGenerator g, int charIndex) => g.verts.Skip(charIndex * 4).Take(4).ToArray();

    /// <summary>
    /// The comparison is exact, without tolerance. An empty array also gives true, because All
    /// never gets to evaluate q[0].
    /// </summary>
    private static bool Degenerate(UIVertex[] q) => q.All(v => v.position == q[0].position);

    [Fact]
    public void Every_character_tags_included_has_four_vertices_and_one_trailing_quad_follows()
    {
        // The string has 50 characters: 2 letters, a 15-character opening tag, "c", an 8-character
        // closing tag, a 23-character quad tag and "d". That makes 50 * 4 + 4 = 204 vertices.
        const string s = "ab<color=#ff0000>c</color><quad size=20 width=2/>d";
        var g = new TextGenerator();
        Assert.True(g.Populate(s, Settings(new Vector2(600f, 100f))));
        Assert.Equal(s.Length * 4 + 4, g.vertexCount);

        int tag = s.IndexOf("<color", StringComparison.Ordinal);
        UIVertex[] b = Quad(g, 1);
        // Tag characters take no width, so indices 2 to 16 must collapse at the spot where the pen
        // stands after "b".
        float penAfterB = g.characters[1].cursorPos.x + g.characters[1].charWidth;
        int c = s.IndexOf(">c<", StringComparison.Ordinal) + 1;
        for (int i = tag; i < c; i++)
        {
            UIVertex[] q = Quad(g, i);
            Assert.True(Degenerate(q), $"tag character {i} '{s[i]}' is not degenerate");
            Assert.Equal(penAfterB, q[0].position.x, 3);
            Assert.Equal(g.characters[1].cursorPos.y, q[0].position.y, 3);
        }
        Assert.False(Degenerate(b));
        Assert.Equal(new Color32(255, 0, 0, 255), Quad(g, c)[0].color);
        Assert.Equal(new Color32(255, 255, 255, 255), Quad(g, 0)[0].color);

        // The "<" of the quad tag carries the whole box: 20 * 2 = 40 wide and 20 high, standing on
        // the cursor's y. The tag's next character collapses at the box's right edge, where the
        // pen has moved.
        int quad = s.IndexOf("<quad", StringComparison.Ordinal);
        UIVertex[] box = Quad(g, quad);
        Assert.Equal(40f, box[1].position.x - box[0].position.x, 3);
        Assert.Equal(20f, box[0].position.y - box[3].position.y, 3);
        Assert.Equal(g.characters[quad].cursorPos.y, box[3].position.y, 3);
        Assert.True(Degenerate(Quad(g, quad + 1)));
        Assert.Equal(box[1].position.x, Quad(g, quad + 1)[0].position.x, 3);

        UIVertex[] trailing = g.verts.Skip(g.vertexCount - 4).ToArray();
        int d = s.Length - 1;
        Assert.True(Degenerate(trailing));
        Assert.Equal(g.characters[d].cursorPos.x + g.characters[d].charWidth, trailing[0].position.x, 3);
    }

    [Fact]
    public void A_glyph_quad_runs_top_left_top_right_bottom_right_bottom_left_and_samples_its_atlas_box()
    {
        var g = new TextGenerator();
        g.Populate("W", Settings(new Vector2(200f, 100f)));
        UIVertex[] q = Quad(g, 0);
        Assert.Equal(q[0].position.y, q[1].position.y);
        Assert.Equal(q[2].position.y, q[3].position.y);
        Assert.True(q[0].position.y > q[3].position.y);
        Assert.Equal(q[0].position.x, q[3].position.x);
        Assert.Equal(q[1].position.x, q[2].position.x);
        Assert.True(q[1].position.x > q[0].position.x);

        // Nothing here requests the glyph first, so the look-up counts on the Populate call above
        // having brought 'W' in at size 20.
        Assert.True(Font.Default!.GetCharacterInfo('W', out CharacterInfo info, 20));
        Assert.Equal(info.uvTopLeft, (Vector2)q[0].uv0);
        Assert.Equal(info.uvBottomRight, (Vector2)q[2].uv0);
        Assert.Equal(info.glyphWidth, q[1].position.x - q[0].position.x, 3);
    }

    /// <summary>
    /// The cases are an unknown name, a colour with too few digits, a closing tag that nothing
    /// opened and a size that is no number.
    /// </summary>
    [Theory]
    [InlineData("<foo>x")]
    [InlineData("<color=#12>x")]
    [InlineData("</b>x")]
    [InlineData("<size=abc>x")]
    public void An_unknown_malformed_or_unopened_tag_is_shown_as_text(string s)
    {
        var g = new TextGenerator();
        g.Populate(s, Settings(new Vector2(600f, 100f)));
        // The count alone can't tell shown text from a hidden tag, since hidden tag characters
        // have four vertices too. Only the check for a real box below decides it.
        Assert.Equal(s.Length * 4 + 4, g.vertexCount);
        // The letters inside the tag have boxes of their own.
        int letter = s.IndexOfAny("focsb".ToCharArray());
        Assert.False(Degenerate(Quad(g, letter)));
    }

    [Fact]
    public void Lines_cut_off_by_truncation_lose_their_vertices()
    {
        var g = new TextGenerator();
        // At font size 20 a height of 45 holds two lines but not three. The kept part is "a\nb\n",
        // whose newlines count as characters, so 4 * 4 + 4 = 20 vertices remain; with Overflow all
        // five characters stay and give 24.
        g.Populate("a\nb\nc", Settings(new Vector2(200f, 45f), vertical: VerticalWrapMode.Truncate));
        Assert.Equal(2, g.lineCount);
        Assert.Equal(4 * 4 + 4, g.vertexCount);

        g.Populate("a\nb\nc", Settings(new Vector2(200f, 45f), vertical: VerticalWrapMode.Overflow));
        Assert.Equal(3, g.lineCount);
        Assert.Equal(5 * 4 + 4, g.vertexCount);
    }

    [Fact]
    public void Words_wrap_at_the_width_and_chinese_breaks_between_characters()
    {
        var g = new TextGenerator();
        // Zero extents are enough for measuring, because the preferred width must not depend on
        // the wrapping width.
        TextGenerationSettings settings = Settings(new Vector2(0f, 0f));
        float word = g.GetPreferredWidth("aaaa", settings);
        // One and a half words of room forces the break at the space (index 4), so the second line
        // starts at index 5 with the pen back at 0.
        settings.generationExtents = new Vector2(word * 1.5f, 200f);
        g.Populate("aaaa bbbb", settings);
        Assert.Equal(2, g.lineCount);
        Assert.Equal(5, g.lines[1].startCharIdx);
        Assert.Equal(0f, g.characters[5].cursorPos.x, 3);

        float han = g.GetPreferredWidth("中", Settings(Vector2.zero));
        // Room for two and a half characters puts two on a line, so five characters start lines at
        // 0, 2 and 4 without any space to break at.
        settings.generationExtents = new Vector2(han * 2.5f, 200f);
        g.Populate("中文中文中", settings);
        Assert.Equal(3, g.lineCount);
        Assert.Equal(new[] { 0, 2, 4 }, g.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void The_scale_factor_multiplies_sizes_and_the_preferred_width_sums_the_advances()
    {
        var g = new TextGenerator();
        // Both tag numbers are scaled: the width is 10 * 3 * 2 = 60 and the height 10 * 2 = 20.
        g.Populate("<quad size=10 width=3/>", Settings(new Vector2(600f, 100f), scale: 2f));
        UIVertex[] box = Quad(g, 0);
        Assert.Equal(60f, box[1].position.x - box[0].position.x, 3);
        Assert.Equal(20f, box[0].position.y - box[3].position.y, 3);

        Font font = Font.Default!;
        // The glyphs are requested first so that GetCharacterInfo has entries to return for this
        // size.
        font.RequestCharactersInTexture("ab", 20);
        font.GetCharacterInfo('a', out CharacterInfo a, 20);
        font.GetCharacterInfo('b', out CharacterInfo b, 20);
        Assert.Equal(a.advance + b.advance, g.GetPreferredWidth("ab", Settings(Vector2.zero)), 3);
        // At scale 2 the glyphs are rasterised at twice the size, so the advances are those of size 40.
        font.RequestCharactersInTexture("ab", 40);
        font.GetCharacterInfo('a', out CharacterInfo a2, 40);
        font.GetCharacterInfo('b', out CharacterInfo b2, 40);
        // The expected width is the plain sum of the size 40 advances, so the result is in scaled
        // pixels and isn't divided back by the scale factor.
        Assert.Equal(a2.advance + b2.advance, g.GetPreferredWidth("ab", Settings(Vector2.zero, scale: 2f)), 3);
    }

    [Fact]
    public void A_grown_atlas_is_announced_and_other_texts_of_the_font_build_again()
    {
        // A font of its own keeps the atlas growth away from Font.Default, which other tests
        // share.
        Font? font = Font.CreateFromFiles("Growing", Font.SystemFontFiles);
        Assert.NotNull(font);
        Canvas canvas = OverlayCanvas();
        Text first = Add<Text>(Rect("First", canvas.transform, new Vector2(600f, 100f)));
        first.font = font;
        first.text = "A";
        first.fontSize = 30;
        Frame();
        Vector4 before = first.BuiltMesh!.uv.Select(u => new Vector4(u.x, u.y)).First();
        int version = font!.AtlasVersion;
        var rebuilt = new List<Font>();
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test and go on collecting fonts from others.
        Font.textureRebuilt += rebuilt.Add;
        try
        {
            Text second = Add<Text>(Rect("Second", canvas.transform, new Vector2(1200f, 700f)));
            second.font = font;
            second.fontSize = 60;
            // 120 different characters at size 60 are meant to overflow the atlas that so far had
            // to hold only a small "A".
            second.text = new string(Enumerable.Range(0x4E00, 120).Select(c => (char)c).ToArray());
            Frame();
        }
        finally
        {
            Font.textureRebuilt -= rebuilt.Add;
        }
        Assert.True(font.AtlasVersion > version);
        Assert.Contains(font, rebuilt);
        font.GetCharacterInfo('A', out CharacterInfo info, 30);
        // Nothing has touched the first text since its baseline, so new coordinates can only come
        // from a rebuild set off by the atlas change. The final inequality matters: without it, a
        // stale mesh would pass if the glyph's box had stayed the same.
        Vector2 now = first.BuiltMesh!.uv[0];
        Assert.Equal(info.uvTopLeft, now);
        Assert.NotEqual(new Vector2(before.x, before.y), now);
    }

    [Fact]
    public void A_100_MB_string_in_a_Text_is_cropped_to_the_limit_in_a_bounded_frame_and_logged_once()
    {
        Canvas canvas = OverlayCanvas();
        Text text = Add<Text>(Rect("Huge", canvas.transform, new Vector2(800f, 600f)));
        text.font = Font.Default;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        // 50 million UTF-16 units of two bytes each make the 100 MB.
        string huge = new string('x', 50_000_000);
        // This frame gets the canvas set-up out of the way before timing starts, and the log is
        // cleared so that only warnings from the huge strings are counted.
        Frame();
        Debug.Clear();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        text.text = huge;
        Frame();
        TimeSpan first = clock.Elapsed;
        Frame();
        // The extra letter makes it a different string, so the text is laid out and cropped a
        // second time, yet the log must still hold a single warning.
        text.text = huge + "y";
        Frame();

        Assert.True(first < TimeSpan.FromSeconds(10), "the frame took " + first);
        Assert.Equal(TextGenerator.MaxCharacters * 4 + 4, text.cachedTextGenerator.vertexCount);
        // The bound only holds while MaxCharacters is at most 16249, since 16249 * 4 + 4 = 65000.
        Assert.True(text.cachedTextGenerator.vertexCount <= 65000);
        Assert.Single(Debug.Entries, e => e.Type == LogType.Warning && e.Text.Contains("cropped"));

        // A string that fits is laid out whole again, and a surrogate pair is never cut in two.
        text.text = "short";
        Frame();
        Assert.Equal(5 * 4 + 4, text.cachedTextGenerator.vertexCount);
        var g = new TextGenerator();
        // The emoji takes two chars, so the string is one over the limit and a plain cut would
        // keep half the pair. The whole pair has to go, which leaves MaxCharacters - 1 characters.
        string pairs = new string('a', TextGenerator.MaxCharacters - 1) + "\U0001F600";
        Assert.True(g.Populate(pairs, Settings(new Vector2(600f, 100f))));
        Assert.Equal((TextGenerator.MaxCharacters - 1) * 4 + 4, g.vertexCount);
    }
}
