/*
 * Follows one rich text through successive builds, comparing its inline objects and the count of
 * live loader handles before and after. Setting a different text starts a build that asks for its
 * images; the coin answers inside that call, while the late picture waits for Deliver. Destruction
 * and the rebuild after a late sprite are checked only after Step has run frames. Handle counts
 * are taken relative to a baseline, since the emoticon pages hold handles of their own.
 */
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>The rich text over time: when setting the text rebuilds, what a rebuild destroys and makes, how the
/// asset handles of image tags are held and released, and where a sprite that arrives late goes.</summary>
public sealed class InlineLifecycleTests : TextFixture
{
    private const string Coin = "assets/sprites/icons.vessarn|coin";
    private const string Late = "assets/sprites/late.vessarn|pic";
    private const string CoinTag = "<i module=\"icons\" name=\"coin\" />";
    private const string LateTag = "<i module=\"late\" name=\"pic\" />";

    private int _baseline;

    /// <summary>
    /// The baseline is read after the packs are loaded and before the text asks for anything, so
    /// Live minus the baseline counts only image handles.
    /// </summary>
    private InlineSpriteText NewText()
    {
        LoadSamplePacks();
        Loads.Ready[Coin] = MakeSprite("coin", 64, 37);
        _baseline = Loads.Live;
        var text = Element<InlineSpriteText>(OverlayCanvas().transform, new Vector2(600f, 200f));
        text.fontSize = 20;
        return text;
    }

    /// <summary>
    /// Emoticon objects come first and image objects after them, whatever their order in the text.
    /// </summary>
    private static GameObject[] Objects(InlineSpriteText text) =>
        text.EmotionTags.Select(e => e.emotionObject!).Concat(text.ImageTags.Select(i => i.imageObject!)).ToArray();

    [Fact]
    public void Setting_the_same_text_or_empty_on_empty_does_not_rebuild()
    {
        InlineSpriteText text = NewText();
        text.text = "";
        text.text = null!;
        Assert.Equal("", text.OutputText);

        text.text = "a#01" + CoinTag;
        GameObject[] first = Objects(text);
        // A build asks for its images again, so an unchanged request count shows that no second
        // build ran.
        int asked = Loads.Asked.Count;
        text.text = "a#01" + CoinTag;

        Assert.Equal(first, Objects(text));
        Assert.Equal(asked, Loads.Asked.Count);
    }

    [Fact]
    public void A_rebuild_destroys_the_previous_objects_and_makes_new_copies_of_kept_templates()
    {
        InlineSpriteText text = NewText();
        text.text = "#05" + CoinTag;
        GameObject[] old = Objects(text);

        // The added space makes the source differ; the same string would be skipped and leave the
        // old objects in place.
        text.text = "#05 " + CoinTag;
        // The old objects are hidden at once but destroyed only when the frame ends, so without
        // this they would show beside the new ones until then.
        Assert.All(old, o => Assert.False(o.activeSelf));
        Step();

        Assert.All(old, o => Assert.False(Engine.Object.IsAlive(o)));
        Assert.All(Objects(text), o => Assert.True(o.activeSelf));
        // One inactive template per key stays under the text.
        Assert.Single(Children(text, "0_5"));
        Assert.Single(Children(text, "coin"));
        // The copies in use have other names (an emoticon copy is 1_5, from its place among the
        // tags), so these names find only the templates.
        Assert.All(Children(text, "0_5").Concat(Children(text, "coin")), t => Assert.False(t.activeSelf));
    }

    private static GameObject[] Children(InlineSpriteText text, string name) =>
        Enumerable.Range(0, text.transform.childCount).Select(i => text.transform.GetChild(i).gameObject).Where(g => g.name == name).ToArray();

    [Fact]
    public void Clearing_inline_sprites_destroys_the_objects_and_keeps_the_output()
    {
        InlineSpriteText text = NewText();
        text.text = "#05" + CoinTag;
        GameObject[] old = Objects(text);
        string output = text.OutputText;

        text.ClearInlineSprite();
        Step();

        Assert.Empty(text.EmotionTags);
        Assert.Empty(text.ImageTags);
        Assert.Equal(output, text.OutputText);
        Assert.All(old, o => Assert.False(Engine.Object.IsAlive(o)));
    }

    [Fact]
    public void Each_build_holds_only_its_own_image_handles_and_destruction_releases_them_all()
    {
        InlineSpriteText text = NewText();
        for (int i = 0; i < 6; i++)
        {
            // The prefix alternates so that each pass really rebuilds. Two tags of the same image
            // take two handles; if old ones were kept, the sixth pass would hold 12.
            text.text = (i % 2 == 0 ? "a" : "b") + CoinTag + CoinTag;
            Assert.Equal(2, Loads.Live - _baseline);
        }

        Engine.Object.Destroy(text.gameObject);
        Step();

        Assert.Equal(_baseline, Loads.Live);
    }

    [Fact]
    public void A_sprite_that_arrives_after_its_build_lands_at_its_tag_on_a_rebuild()
    {
        InlineSpriteText text = NewText();
        text.text = "a" + LateTag + "b#01";
        // While its sprite is pending, the image tag leaves nothing in the output: neither a
        // placeholder nor its source.
        Assert.Equal("ab<quad size=20 width=1.7/>", text.OutputText);

        Assert.True(Loads.Deliver(Late, MakeSprite("pic", 40, 40)));
        Step();

        // The placeholder is 30 × 1.3333334 = 40 wide, the sprite's width. The image now stands
        // before the emoticon, though its sprite came after the emoticon was built.
        Assert.Equal("a<quad size=30 width=1.3333334/>b<quad size=20 width=1.7/>", text.OutputText);
        InlineSpriteText.ImageTagInfo image = Assert.Single(text.ImageTags);
        Assert.Equal(1, image.startMeshIndex);
        Assert.Equal("pic", image.name);
        // The number restarts with the rebuild: the emoticon is again 1_1, and there is one of it,
        // not two.
        Assert.Equal(["1_1"], text.EmotionTags.Select(e => e.emotionObject!.name));
        // Only the rebuild's handle is held.
        Assert.Equal(1, Loads.Live - _baseline);
    }

    [Fact]
    public void A_late_sprite_is_dropped_once_its_text_was_rebuilt_or_destroyed()
    {
        InlineSpriteText text = NewText();
        InlineSpriteText other = NewTextBeside(text);
        // Makes the fake answer released handles as well, so the text itself has to ignore an
        // answer that is out of date.
        Loads.AnswerReleased = true;
        text.text = "a" + LateTag;
        other.text = "z" + LateTag;
        text.text = "plain";

        // Deliver answers the oldest waiting request for the path, which is the one from the text
        // that now reads plain. The second Deliver reaches the destroyed one.
        Assert.True(Loads.Deliver(Late, MakeSprite("pic", 40, 40)));
        Engine.Object.DestroyImmediate(other.gameObject);
        Assert.True(Loads.Deliver(Late, MakeSprite("pic", 40, 40)));
        Step(2);

        Assert.Equal("plain", text.OutputText);
        Assert.Empty(text.ImageTags);
        Assert.Empty(Errors());
    }

    private static InlineSpriteText NewTextBeside(InlineSpriteText text) =>
        Element<InlineSpriteText>(text.transform.parent, new Vector2(600f, 200f), "Other");
}
