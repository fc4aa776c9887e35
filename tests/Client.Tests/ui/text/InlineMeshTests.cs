/*
 * Builds the text's mesh through a probe class and compares it with a separate layout of the same
 * output string under the same settings. The layout has four vertices per output character, so a
 * record's character index times four finds its quad. The build places inline objects, fills the
 * link boxes and appends underline quads after the text quads. Boxes and positions are therefore
 * read only after Build, and the pointer tests need it as well.
 */
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>The mesh stage of the rich text: inline objects on their placeholders, link boxes and underlines from
/// the laid-out vertices, records cut off by truncation, the preferred size, and touches on links.</summary>
public sealed class InlineMeshTests : TextFixture
{
    private const string Coin = "assets/sprites/icons.vessarn|coin";

    private ProbeInlineText NewText(Vector2 size, int fontSize = 20)
    {
        LoadSamplePacks();
        Loads.Ready[Coin] = MakeSprite("coin", 64, 37);
        var text = Element<ProbeInlineText>(OverlayCanvas().transform, size);
        text.fontSize = fontSize;
        return text;
    }

    /// <summary>
    /// Averages the four corners of the character's quad, relative to the text's pivot like the
    /// layout itself.
    /// </summary>
    private static Vector2 Centre(IList<UIVertex> verts, int character)
    {
        Vector2 sum = Vector2.zero;
        for (int k = 0; k < 4; k++)
            sum += new Vector2(verts[4 * character + k].position.x, verts[4 * character + k].position.y);
        return sum / 4f;
    }

    /// <summary>
    /// The layout is measured from the pivot and the objects from the centre of the rect, so the
    /// expected position adds (pivot - 0.5) × size. With pivot (0, 1) in 400 × 100 that is -200 and
    /// +50. Emoticons are then shifted by (1, 7) and images by (0, -1).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Emoticons_and_images_sit_on_their_placeholders_and_the_placeholders_collapse(float px, float py)
    {
        ProbeInlineText text = NewText(new Vector2(400f, 100f));
        text.rectTransform.pivot = new Vector2(px, py);
        text.text = "ab#05cd<i module=\"icons\" name=\"coin\" />";
        IList<UIVertex> layout = text.Layout();

        VertexHelper vh = text.Build();

        InlineSpriteText.EmotionTagInfo e = Assert.Single(text.EmotionTags);
        // Character 2 is the emoticon's placeholder, right after "ab".
        Vector2 c = Centre(layout, 2);
        var rt = (RectTransform)e.emotionObject!.transform;
        Assert.Equal(c.x + (px - 0.5f) * 400f + 1f, rt.anchoredPosition.x, 3);
        Assert.Equal(c.y + (py - 0.5f) * 100f + 7f, rt.anchoredPosition.y, 3);
        Assert.Equal(new Vector2(50f, 50f), rt.sizeDelta);

        InlineSpriteText.ImageTagInfo image = Assert.Single(text.ImageTags);
        Vector2 ci = Centre(layout, image.startMeshIndex);
        var irt = (RectTransform)image.imageObject!.transform;
        Assert.Equal(ci.x + (px - 0.5f) * 400f, irt.anchoredPosition.x, 3);
        Assert.Equal(ci.y + (py - 0.5f) * 100f - 1f, irt.anchoredPosition.y, 3);
        Assert.Equal(new Vector2(64f, 37f), irt.sizeDelta);

        foreach (int character in new[] { 2, image.startMeshIndex })
        {
            Vector3 first = layout[4 * character].position;
            // All four corners land on one point, the first corner plus (20, 20), so the quad has
            // no area and nothing is drawn under the sprite.
            for (int k = 0; k < 4; k++)
                Assert.Equal(first + new Vector3(20f, 20f, 0f), ProbeInlineText.At(vh, 4 * character + k));
        }
        // Every character of the output but the trailing quad is in the mesh, and nothing else.
        Assert.Equal(text.OutputText.Length * 4, vh.currentVertCount);
    }

    [Fact]
    public void A_stretched_text_places_by_its_measured_size_not_its_size_delta()
    {
        ProbeInlineText text = NewText(new Vector2(0f, 0f));
        RectTransform rt = text.rectTransform;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        // With stretched anchors the size delta is the difference from the parent's size, here
        // negative, and placing by it would send the emoticon the wrong way.
        rt.sizeDelta = new Vector2(-100f, -300f);
        rt.pivot = new Vector2(0f, 1f);
        text.text = "ab#05cd";
        Vector2 size = rt.rect.size;
        // Guards the premise: if both sizes were equal, the test could not tell which one was
        // used.
        Assert.NotEqual(size, rt.sizeDelta);

        text.Build();

        Vector2 c = Centre(text.Layout(), 2);
        var placed = (RectTransform)Assert.Single(text.EmotionTags).emotionObject!.transform;
        Assert.Equal(c.x - 0.5f * size.x + 1f, placed.anchoredPosition.x, 3);
        Assert.Equal(c.y + 0.5f * size.y + 7f, placed.anchoredPosition.y, 3);
    }

    [Fact]
    public void A_destroyed_inline_object_is_passed_over_and_the_later_ones_are_still_placed()
    {
        ProbeInlineText text = NewText(new Vector2(400f, 100f));
        text.text = "#01 and #02 and " + "<i module=\"icons\" name=\"coin\" />";
        // Destroyed immediately, so the record still stands in the list but its object is already
        // gone when the mesh is built.
        Engine.Object.DestroyImmediate(text.EmotionTags[0].emotionObject!);

        VertexHelper vh = text.Build();

        IList<UIVertex> layout = text.Layout();
        var second = (RectTransform)text.EmotionTags[1].emotionObject!.transform;
        Assert.Equal(Centre(layout, text.EmotionTags[1].startMeshIndex).x + 1f, second.anchoredPosition.x, 3);
        var image = (RectTransform)Assert.Single(text.ImageTags).imageObject!.transform;
        Assert.Equal(Centre(layout, text.ImageTags[0].startMeshIndex).x, image.anchoredPosition.x, 3);
        // The first placeholder is left as laid out.
        Assert.Equal(layout[0].position, ProbeInlineText.At(vh, 0));
    }

    /// <summary>
    /// The width of 80 breaks the link between its two words, which gives one box per line. The
    /// cases vary the line start and the alignment, since a box has to follow where the glyphs
    /// really are.
    /// </summary>
    [Theory]
    [InlineData("x ", TextAnchor.UpperLeft)]
    [InlineData("", TextAnchor.UpperLeft)]
    [InlineData("", TextAnchor.UpperRight)]
    [InlineData("x ", TextAnchor.MiddleCenter)]
    public void A_link_that_wraps_has_a_box_and_an_underline_on_each_line_after_the_text_quads(string before, TextAnchor alignment)
    {
        ProbeInlineText text = NewText(new Vector2(80f, 200f));
        text.alignment = alignment;
        text.text = before + "<f underline=t click=\"9\" text=\"aaaa bbbb\" />";

        VertexHelper vh = text.Build();

        InlineSpriteText.HrefTagInfo link = Assert.Single(text.HrefTags);
        Assert.Equal(2, link.boxes.Count);
        // The y axis points up, so the lower line has the smaller values; 0.01 allows for
        // rounding.
        Assert.True(link.boxes[1].yMax <= link.boxes[0].yMin + 0.01f, "the second box lies below the first");
        int quads = text.OutputText.Length * 4;
        // Two underlines add 2 × 4 vertices. With "x " in front the output has 11 characters, so
        // the underlines start at vertices 44 and 48 and the total is 52.
        Assert.Equal(quads + 8, vh.currentVertCount);
        for (int b = 0; b < 2; b++)
        {
            Engine.Rect box = link.boxes[b];
            // The underline runs the full width of the box and 4 units up from its bottom edge,
            // starting at the lower left corner and going round by the lower right.
            Vector3[] expected =
            [
                new(box.xMin, box.yMin, 0f), new(box.xMax, box.yMin, 0f), new(box.xMax, box.yMin + 4f, 0f), new(box.xMin, box.yMin + 4f, 0f),
            ];
            for (int k = 0; k < 4; k++)
                Assert.Equal(expected[k], ProbeInlineText.At(vh, quads + 4 * b + k));
        }
    }

    [Fact]
    public void An_underline_without_a_link_gets_a_quad_and_no_box()
    {
        ProbeInlineText text = NewText(new Vector2(400f, 100f));
        text.text = "x<u text=\"under\" />y <h click=\"3\" text=\"plain\" />";

        VertexHelper vh = text.Build();

        // The output "xundery plain" has 13 characters, giving 52 vertices plus 4 for the one
        // underline. The plain link adds a box but no vertices.
        Assert.Equal(text.OutputText.Length * 4 + 4, vh.currentVertCount);
        Assert.Single(Assert.Single(text.HrefTags).boxes);
    }

    [Fact]
    public void Records_cut_off_by_truncation_are_passed_over()
    {
        // A height of 30 holds one line at font size 20, so the second line, with all its records,
        // is cut off.
        ProbeInlineText text = NewText(new Vector2(400f, 30f));
        text.text = "first line\nsecond #05 <h click=\"1\" text=\"link\" /> <u text=\"u\" />";

        VertexHelper vh = text.Build();

        // The emoticon's object still exists but was never placed, so it keeps its starting
        // position of zero.
        Assert.Equal(Vector2.zero, ((RectTransform)Assert.Single(text.EmotionTags).emotionObject!.transform).anchoredPosition);
        Assert.Empty(Assert.Single(text.HrefTags).boxes);
        // The line break counts as a character: 11 × 4 = 44 vertices, with no underline quad
        // behind them.
        Assert.Equal("first line\n".Length * 4, vh.currentVertCount);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_preferred_width_measures_the_placeholders_not_the_mark_up()
    {
        ProbeInlineText text = NewText(new Vector2(400f, 100f));
        text.text = "#05#05#05";

        // Three emoticon boxes of 20 × 1.7 pixels.
        Assert.Equal(102f, text.preferredWidth, 1);
        Assert.True(text.preferredHeight >= 20f);
    }

    [Fact]
    public void A_release_reports_the_link_once_for_each_box_that_holds_it()
    {
        ProbeInlineText text = NewText(new Vector2(80f, 200f));
        text.text = "x <h click=\"a\" text=\"aaa bbbb\" /><h click=\"b\" text=\"cc\" />";
        text.Build();
        var calls = new List<(string Id, Vector2 Pos)>();
        text.SetHrefCallBack((id, pos) => calls.Add((id, pos)));

        // The link wraps into two boxes, and one release in the middle of each gives two calls.
        // The release far to the left hits no box and adds none.
        foreach (Engine.Rect box in text.HrefTags[0].boxes)
            text.OnPointerUp(new PointerEventData(null) { position = Screen(text, box.center) });
        text.OnPointerUp(new PointerEventData(null) { position = Screen(text, new Vector2(-1000f, 0f)) });

        Assert.Equal(["a", "a"], calls.Select(c => c.Id));
        // The callback receives the pointer's screen position, not a point local to the text.
        Assert.Equal(Screen(text, text.HrefTags[0].boxes[1].center), calls[1].Pos);
    }

    [Fact]
    public void With_re_raycast_only_link_boxes_take_touches()
    {
        ProbeInlineText text = NewText(new Vector2(400f, 100f));
        text.text = "plain words <h click=\"a\" text=\"link\" />";
        text.Build();
        Vector2 onLink = Screen(text, text.HrefTags[0].boxes[0].center);
        IList<UIVertex> layout = text.Layout();
        Vector2 onPlain = Screen(text, Centre(layout, 1));

        // By default the whole rect takes touches, plain words included.
        Assert.True(text.Raycast(onPlain, null));
        text.SetIsReRayCast(true);
        Assert.False(text.Raycast(onPlain, null));
        Assert.True(text.Raycast(onLink, null));
    }

    /// <summary>
    /// On an overlay canvas world units are screen pixels, so the world x and y serve directly as
    /// the pointer position.
    /// </summary>
    private static Vector2 Screen(InlineSpriteText text, Vector2 local)
    {
        Vector3 world = text.transform.TransformPoint(new Vector3(local.x, local.y, 0f));
        return new Vector2(world.x, world.y);
    }
}
