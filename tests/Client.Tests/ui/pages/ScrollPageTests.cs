/*
 * Drives a ScrollPage through Init and then through gotos, swipes or direct page changes, and
 * checks both the pager's own fields and the triples that its callback adds to _calls. The
 * constructor registers that callback before any Init, so the calls made by Init are recorded as
 * well, and a test that looks only at later calls clears the list first. Swipe stands in for a
 * finger by writing two scroll positions around the drag handlers, while the last test sends a
 * scripted drag through the rig. xUnit builds a new instance for each case, so rig, list and pager
 * start fresh.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The horizontal pager on a 400 × 300 scroll view: stops and threshold, swipes by normalised distance, the
/// recycling of its page roots, the absolute goto, the page marks, and a scripted swipe that glides to the next page.
/// </summary>
public sealed class ScrollPageTests : IDisposable
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// State is 1 when a root is given a page by Init or by recycling, 0 for the page that a
    /// recycled root gives up, and 2 when a goto places it. The triple (-1, -1, -1) announces a
    /// page change and comes before the recycling calls.
    /// </summary>
    private readonly List<(int List, int Index, int State)> _calls = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly ScrollPage _pager;
    private readonly Toggle _template;

    public ScrollPageTests()
    {
        RectTransform holder = UiRig.Rect("Shop", _rig.Canvas.transform, new Vector2(400f, 400f));
        (_scroll, _content) = UiRig.ScrollView("Pager", holder, new Vector2(400f, 300f), horizontal: true, vertical: false);
        _pager = _scroll.gameObject.AddComponent<ScrollPage>();
        RectTransform group = UiRig.Rect("ToggleGroup", holder, new Vector2(200f, 20f), new Vector2(0f, -180f));
        group.gameObject.AddComponent<ToggleGroup>();
        RectTransform mark = UiRig.Box("Mark", holder, new Vector2(16f, 16f));
        _template = mark.gameObject.AddComponent<Toggle>();
        // The template is switched off so that it does not show as an extra mark; the marks test
        // checks that the toggles in the list are active all the same.
        mark.gameObject.SetActive(false);
        _pager.SetPageUpdateCallBack((l, i, s) => _calls.Add((l, i, s)));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Lists the pages in the order of the roots, not of the pages: after a goto to page 2 of five
    /// it reads 2, 3, 1.
    /// </summary>
    private int[] RootPages => _pager.m_pageInfos.Select(p => p.index).ToArray();

    /// <summary>
    /// The pointer events carry no position, because this pager measures a swipe by how far the
    /// normalised scroll position moved between the two handlers. The start must therefore be
    /// written before OnBeginDrag and the end before OnEndDrag.
    /// </summary>
    private void Swipe(float from, float to)
    {
        _scroll.horizontalNormalizedPosition = from;
        _pager.OnBeginDrag(new PointerEventData(EventSystem.current));
        _scroll.horizontalNormalizedPosition = to;
        _pager.OnEndDrag(new PointerEventData(EventSystem.current));
    }

    [Fact]
    public void Five_pages_give_stops_a_quarter_apart_a_threshold_of_0_064_and_three_named_roots()
    {
        _pager.Init(5, 3, 0f);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, _pager.m_pages);
        Assert.Equal(0.064f, _pager.m_minDistance, 5);
        // Five pages of 400 make 2000, of which 2000 − 400 = 1600 can scroll; one page is thus 400
        // / 1600 = 0.25 of the range, which gives the stops above.
        Assert.Equal(2000f, _content.sizeDelta.x);
        Assert.Equal(new[] { (0, 0, 1), (1, 1, 1), (2, 2, 1) }, _calls);
        Assert.Equal(new[] { "0", "1", "2" }, _pager.m_pageInfos.Select(p => p.page.name));
        Assert.Equal(new[] { 0f, 400f, 800f }, _pager.m_pageInfos.Select(p => p.page.transform.localPosition.x));
        Assert.Equal(new Vector2(400f, 300f), _pager.GetViewSizeDelta());
    }

    /// <summary>
    /// Around the threshold of 0.064: 0.32 and 0.18 are 0.07 away from the start and turn a page,
    /// 0.30 and 0.20 are only 0.05 away and return to page 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.32f, 2)]
    [InlineData(0.25f, 0.30f, 1)]
    [InlineData(0.25f, 0.18f, 0)]
    [InlineData(0.25f, 0.20f, 1)]
    public void A_swipe_beyond_the_threshold_turns_one_page_and_a_shorter_one_snaps_back(float from, float to, int page)
    {
        _pager.Init(5, 3, 0f);
        // A turn counts from the current page, so the pager has to stand on page 1, whose stop is
        // 0.25, before the swipe starts there.
        _pager.GotoPage(1);
        Swipe(from, to);
        Assert.Equal(page, _pager.GetCurrentPageIndex());
        Assert.Equal(_pager.m_pages[page], _pager.m_targethorizontal);
    }

    [Fact]
    public void Turning_pages_forward_recycles_the_root_behind_to_the_page_ahead()
    {
        _pager.Init(5, 3, 0f);
        _calls.Clear();
        Swipe(0f, 0.1f); // 0 → 1: no root is behind page 0, so the highest root shows page 2 again
        Assert.Equal(new[] { (-1, -1, -1), (2, 2, 0), (2, 2, 1) }, _calls);
        _calls.Clear();
        Swipe(0.25f, 0.35f); // 1 → 2: the root of page 0 moves to page 3
        Assert.Equal(new[] { (-1, -1, -1), (0, 0, 0), (0, 3, 1) }, _calls);
        // A recycled root takes the name and the place of its new page: 3 × 400 = 1200.
        Assert.Equal("3", _pager.m_pageInfos[0].page.name);
        Assert.Equal(1200f, _pager.m_pageInfos[0].page.transform.localPosition.x);
        _calls.Clear();
        Swipe(0.5f, 0.4f); // 2 → 1: the root of page 3 comes back to page 0
        Assert.Equal(new[] { (-1, -1, -1), (0, 3, 0), (0, 0, 1) }, _calls);
    }

    /// <summary>
    /// The first root takes the page itself, the others the next and the previous one. At an end
    /// the free root goes one page further in, as in 4, 3, 2, where the index 7 was also clamped to
    /// 4. With two pages there is no third page, so the last root gets −1, and the callback hears
    /// that too.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 4, new[] { 4, 3, 2 })]
    [InlineData(5, 0, 0, new[] { 0, 1, 2 })]
    [InlineData(5, 2, 2, new[] { 2, 3, 1 })]
    [InlineData(2, 1, 1, new[] { 1, 0, -1 })]
    public void Goto_page_jumps_at_once_and_puts_the_first_three_roots_around_the_page(int pages, int index, int current, int[] roots)
    {
        _pager.Init(pages, 3, 0f);
        _calls.Clear();
        _pager.GotoPage(index);
        Assert.Equal(current, _pager.GetCurrentPageIndex());
        Assert.Equal(roots, RootPages);
        Assert.Equal(roots.Select((p, k) => (k, p, 2)), _calls);
        Assert.Equal(_pager.m_pages[current], _scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(pages > 2 ? ScrollRect.MovementType.Elastic : ScrollRect.MovementType.Clamped, _scroll.movementType);
    }

    [Fact]
    public void Goto_page_updates_only_the_roots_that_exist_and_does_nothing_without_pages()
    {
        // With two roots, the third placement around page 2, which would be page 1, has no root to
        // go to and is dropped.
        _pager.Init(5, 2, 0f);
        _pager.GotoPage(2);
        Assert.Equal(new[] { 2, 3 }, RootPages);

        // With no pages neither the goto nor the swipe calls back, not even to announce a change.
        _pager.Init(0, 3, 0f);
        _calls.Clear();
        _pager.GotoPage(1);
        Swipe(0f, 0.5f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Turning_back_with_no_root_ahead_recycles_the_lowest_root_whatever_its_page()
    {
        _pager.Init(200, 3, 0f);
        _pager.GotoPage(150);
        // The goto left the roots on 150, 151 and 149. These two calls move them to 150, 149 and
        // 148, so that no root shows 151, the page that a turn back from 150 would normally
        // recycle. The lowest root, already on 148, is then taken and given page 148 again.
        _pager.GotoPageUpdate(1, 149);
        _pager.GotoPageUpdate(2, 148);
        _calls.Clear();
        _pager.OnPageChanged(150, 149);
        Assert.Equal(new[] { (-1, -1, -1), (2, 148, 0), (2, 148, 1) }, _calls);
    }

    [Fact]
    public void The_marks_follow_the_page_count_and_the_current_page()
    {
        _pager.SetToggleGroup(_template.gameObject);
        _pager.Init(4, 3, 0f);
        ScrollPageMark mark = Assert.IsType<ScrollPageMark>(_pager.m_scrollMark);
        Assert.Equal(4, mark.toggleList.Count);
        Assert.All(mark.toggleList, t => Assert.True(t.gameObject.activeSelf));
        _pager.GotoPage(2);
        Assert.Equal(new[] { false, false, true, false }, mark.toggleList.Select(t => t.isOn));
        // Shrinking from four marks to two must take the surplus toggles out of both the list and
        // the hierarchy within the call, as no frame is stepped before the counts are read.
        mark.OnScrollPageChanged(2, 1);
        Assert.Equal(2, mark.toggleList.Count);
        Assert.Equal(2, mark.transform.childCount);
        Assert.True(mark.toggleList[1].isOn);
    }

    [Fact]
    public void A_scripted_swipe_turns_the_page_and_the_view_glides_onto_its_stop()
    {
        _pager.SetToggleGroup(_template.gameObject);
        _pager.Init(5, 3, 0f);
        UiRig.Step(10); // past the glide delay
        // 150 of the 1600 scrollable units is about 0.094, beyond the threshold of 0.064, so
        // releasing the drag turns to page 1.
        UiRig.Drag(UiRig.ScreenCentre(_scroll.transform), new Vector2(-150f, 0f));
        Assert.Equal(1, _pager.GetCurrentPageIndex());
        Assert.True(_pager.m_scrollMark!.toggleList[1].isOn);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            UiRig.Step();
            seen.Add(_scroll.horizontalNormalizedPosition);
        }
        Assert.Equal(0.25f, seen[^1], 3);
        // The first frame after the release must already have moved on from 0.094 but not have
        // reached 0.25, which rules out both a jump to the stop and a restart from page 0.
        Assert.True(seen[0] < 0.25f && seen[0] > 150f / 1600f, "the glide starts from where the finger left it");
        Assert.Equal(-400f, _content.anchoredPosition.x, 0);
    }
}
