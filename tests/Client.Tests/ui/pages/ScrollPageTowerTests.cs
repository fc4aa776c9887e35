/*
 * Checks a ScrollPageTower whose page 0 lies at the bottom, so that a downward swipe leads to
 * higher pages. The constructor sets the screen size before it adds the component, since the swipe
 * threshold depends on it, and then registers a callback that records each triple in _calls. Tests
 * call Init, swipe or go to a page, and compare the current page, the root positions and the
 * recorded calls. Dispose puts the screen size back.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The vertical tower pager on a 1280 × 1440 screen (threshold 55 × 2 = 110 pixels): swipe lengths, the late
/// recycling away from the ends, the relative goto, and the glide that stops within 0.0001 of the stop.
/// </summary>
public sealed class ScrollPageTowerTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly List<(int List, int Index, int State)> _calls = new();
    private readonly ScrollRect _scroll;
    private readonly ScrollPageTower _tower;

    public ScrollPageTowerTests()
    {
        Screen.SetResolution(1280, 1440, false);
        (_scroll, _) = UiRig.ScrollView("Tower", _rig.Canvas.transform, new Vector2(400f, 300f), horizontal: false, vertical: true);
        _tower = _scroll.gameObject.AddComponent<ScrollPageTower>();
        _tower.SetPageUpdateCallBack((l, i, s) => _calls.Add((l, i, s)));
    }

    public void Dispose()
    {
        // The screen size is static and outlives the rig, so it is restored for the tests that run
        // afterwards.
        Screen.SetResolution(Screen.DefaultWidth, Screen.DefaultHeight, false);
        _rig.Dispose();
    }

    /// <summary>
    /// Here the swipe is measured in pointer pixels, not by scroll position, so both events need a
    /// position. Only the difference dy counts; a negative dy is a finger moving down.
    /// </summary>
    private void Swipe(float dy)
    {
        _tower.OnBeginDrag(new PointerEventData(EventSystem.current) { position = new Vector2(300f, 700f) });
        _tower.OnEndDrag(new PointerEventData(EventSystem.current) { position = new Vector2(300f, 700f + dy) });
    }

    /// <summary>
    /// In thresholds of 110 pixels, 300 is about 2.7, 500 about 4.5 and 800 about 7.3.
    /// </summary>
    [Theory]
    [InlineData(300f, 1)]
    [InlineData(500f, 2)]
    [InlineData(800f, 3)]
    [InlineData(479.6f, 3)] // exactly 4.36 × the threshold
    public void The_swipe_length_in_pixels_picks_one_two_or_three_pages(float length, int pages)
    {
        Assert.Equal(110f, _tower.m_minDistance, 3);
        Assert.Equal(pages, _tower.GetMoveAddIndexValue(length));
        Assert.Equal(pages, _tower.GetMoveAddIndexValue(-length));
    }

    [Fact]
    public void Init_sizes_the_tower_stacks_the_roots_from_the_bottom_and_a_downward_swipe_climbs()
    {
        _tower.Init(10, 3, 400f, 200f);
        Assert.Equal(200f * 9 + 300f, _tower.m_content!.sizeDelta.y);
        Assert.False(_scroll.horizontal);
        // Positions count down from the top of the 2100 high content, so page n sits at n × 200 −
        // 2100: −2100, −1900, −1700.
        Assert.Equal(new[] { -2100f, -1900f, -1700f }, _tower.m_pageInfos.Select(p => p.page.transform.localPosition.y));
        // 500 pixels pick two pages, 0 → 2; the 300 pixels upwards then go back one, 2 → 1.
        Swipe(-500f);
        Assert.Equal(2, _tower.GetCurrentPageIndex());
        Swipe(300f);
        Assert.Equal(1, _tower.GetCurrentPageIndex());
        Swipe(-100f); // under the threshold
        Assert.Equal(1, _tower.GetCurrentPageIndex());
    }

    [Fact]
    public void With_ten_pages_the_roots_recycle_only_from_the_fourth_change_on()
    {
        _tower.Init(10, 3, 400f, 200f);
        _calls.Clear();
        // The first three turns, 0 → 1 → 2 → 3, announce the change but leave the roots on pages
        // 0, 1 and 2.
        for (int i = 0; i < 3; i++) Swipe(-300f);
        Assert.Equal(Enumerable.Repeat((-1, -1, -1), 3), _calls);
        _calls.Clear();
        Swipe(-300f); // 3 → 4: the lowest root goes above the highest
        Assert.Equal(new[] { (-1, -1, -1), (0, 0, 0), (0, 3, 1) }, _calls);
        Assert.Equal("3", _tower.m_pageInfos[0].page.name);
        Assert.Equal(3 * 200f - _tower.m_content!.rect.height, _tower.m_pageInfos[0].page.transform.localPosition.y);
    }

    [Fact]
    public void Goto_page_moves_relatively_within_the_tower_without_announcing_a_change()
    {
        _tower.Init(10, 3, 400f, 200f);
        _tower.GotoPage(1);
        _calls.Clear();
        // The argument is added to the current page: 0 + 1 = 1 before, and now 1 − 2 = −1, which
        // is clamped to 0.
        _tower.GotoPage(-2);
        Assert.Equal(0, _tower.GetCurrentPageIndex());
        Assert.DoesNotContain((-1, -1, -1), _calls);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void After_a_swipe_the_view_glides_and_stops_within_a_ten_thousandth_of_the_stop()
    {
        _tower.Init(10, 3, 400f, 200f);
        UiRig.Step(10);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition, 4); // nothing glides before the first swipe ends
        Swipe(-300f);
        int frames = 0;
        // The limit of 500 frames turns a glide that does not end into a failed assertion instead
        // of an endless loop.
        while (!_tower.m_isAnimationOver && frames < 500)
        {
            UiRig.Step();
            frames++;
        }
        Assert.True(_tower.m_isAnimationOver);
        float stop = _tower.m_pages[1];
        Assert.InRange(_scroll.verticalNormalizedPosition, stop - 0.0001f, stop + 0.0001f);
        float settled = _scroll.verticalNormalizedPosition;
        // Once the glide is over the pager must leave the position alone, hence the exact
        // comparison after 20 more frames.
        UiRig.Step(20);
        Assert.Equal(settled, _scroll.verticalNormalizedPosition);
    }
}
