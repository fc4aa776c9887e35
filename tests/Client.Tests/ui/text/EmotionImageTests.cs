/*
 * Tests EmotionImage against emoticon packs that the fixture loads without real content;
 * LoadEmotions takes the frame count of each emoticon on page 0. A test picks an emoticon with
 * SetEmotionPageIndex, advances the engine with Step and looks at the shown frame or sprite. The
 * last test delivers the bundles by hand, so that one frame lacks its sprite, and uses the probe
 * classes to count the vertices that are built.
 */
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>The animated emoticon image: frame timing by the engine's frame time, frame wrap-around, defaults,
/// clicks and the empty mesh of a frame without a sprite.</summary>
public sealed class EmotionImageTests : TextFixture
{
    /// <summary>Exposes the mesh the image builds.</summary>
    private sealed class ProbeEmotionImage : EmotionImage
    {
        /// <summary>
        /// Fills a new helper through the protected OnPopulateMesh, so the count covers this one
        /// build: 4 for a rectangle, 0 for nothing drawn.
        /// </summary>
        public int BuildVertexCount()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return vh.currentVertCount;
        }
    }

    private sealed class ProbeImage : Image
    {
        public int BuildVertexCount()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return vh.currentVertCount;
        }
    }

    private T Image<T>() where T : EmotionImage => Element<T>(OverlayCanvas().transform, new Vector2(40f, 40f), "Emoticon");

    /// <summary>
    /// The hold must exceed 0.125 s: at 30 fps three frames are 0.1 and four 0.133; at 60 fps seven
    /// are 0.117 and eight 0.133; at 20 fps two are 0.1 and three 0.15.
    /// </summary>
    [Theory]
    [InlineData(30, 4)]
    [InlineData(60, 8)]
    [InlineData(20, 3)]
    public void A_frame_stays_until_more_than_an_eighth_of_a_second_has_passed(int fps, int framesPerImage)
    {
        LoadEmotions([1, 4]);
        EmotionImage image = Image<EmotionImage>();
        image.SetEmotionPageIndex(0, 1);
        var shown = new List<int>();

        for (int i = 0; i < framesPerImage * 5; i++)
        {
            Step(dt: 1f / fps);
            shown.Add(image.ShownFrame);
        }

        // Each frame holds for the same number of engine frames and wraps from the last to the first.
        int[] changes = Enumerable.Range(1, shown.Count - 1).Where(i => shown[i] != shown[i - 1]).ToArray();
        Assert.True(changes.Length >= 4, string.Join(",", shown));
        // Only the gaps between changes are measured, so the start-up before the first change does
        // not matter.
        Assert.All(changes.Zip(changes.Skip(1)), pair => Assert.Equal(framesPerImage, pair.Second - pair.First));
        Assert.Equal([1, 2, 3, 0], changes.Take(4).Select(i => shown[i]));
    }

    [Fact]
    public void Showing_a_frame_past_the_end_takes_it_modulo_the_frame_count_and_goes_on_from_there()
    {
        LoadEmotions([4]);
        EmotionImage image = Image<EmotionImage>();
        image.SetEmotionPageIndex(0, 0);
        Sprite?[] frames = Emotions.GetEmotion(0, 0)!.sprites;
        Step();

        // 7 modulo 4 is 3, the last frame; after −1 the image still shows that frame.
        image.RefreshEmotionImage(7);
        Assert.Same(frames[3], image.sprite);
        image.RefreshEmotionImage(-1);
        Assert.Same(frames[3], image.sprite);
        // Three steps stay within the hold time; the fourth passes it and goes on from 3 to 4
        // modulo 4 = 0.
        Step(3);
        Assert.Same(frames[3], image.sprite);
        Step();
        Assert.Same(frames[0], image.sprite);
    }

    [Fact]
    public void An_image_left_alone_shows_emoticon_1_of_page_0_from_its_first_frame()
    {
        // No page or index is set here, and the default index is 1, so the page needs at least two
        // emoticons.
        LoadEmotions([2, 2]);
        EmotionImage image = Image<EmotionImage>();
        Step();

        Assert.Equal((0, 1), (image.EmotionPage, image.EmotionIndex));
        Assert.Same(Emotions.GetEmotion(0, 1)!.sprites[0], image.sprite);
    }

    [Fact]
    public void A_click_reports_page_and_index_even_without_a_loaded_emoticon()
    {
        EmotionImage image = Image<EmotionImage>();
        image.SetEmotionPageIndex(3, 9);
        var clicks = new List<(int, int)>();
        image.SetClickCallBack((page, id) => clicks.Add((page, id)));

        image.OnPointerClick(new PointerEventData(null));
        // Passing null removes the callback: the second click is ignored and the list keeps one
        // entry.
        image.SetClickCallBack(null);
        image.OnPointerClick(new PointerEventData(null));

        Assert.Equal([(3, 9)], clicks);
    }

    [Fact]
    public void A_frame_without_a_sprite_draws_nothing_while_a_plain_image_draws_its_rectangle()
    {
        // The order follows the loading: InitEmotion first, then the index, then the page's
        // bundle. The index promises two frames but the bundle holds one sprite, which leaves
        // frame 1 empty.
        Emotions.InitEmotion();
        Loads.Deliver(EmotionManager.IndexBundle, Bundle([("emotion", IndexJson([2]))], []));
        Loads.Deliver("assets/emotion/0.vessarn", Bundle([], ["1_1"]));
        ProbeEmotionImage image = Image<ProbeEmotionImage>();
        image.SetEmotionPageIndex(0, 0);
        Assert.Equal(4, image.BuildVertexCount());

        image.RefreshEmotionImage(1);
        Assert.Null(image.sprite);
        Assert.Equal(0, image.BuildVertexCount());
        // A plain Image without a sprite still builds its 4 vertices, so the empty mesh above is
        // the emoticon image's own doing.
        Assert.Equal(4, Element<ProbeImage>(OverlayCanvas().transform, new Vector2(10f, 10f)).BuildVertexCount());
    }
}
