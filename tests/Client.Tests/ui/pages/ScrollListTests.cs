/*
 * Checks which indices a ScrollList shows, where its items sit and what it reports while the
 * content moves and the data changes. The constructor makes the view and registers the callback
 * that fills _calls; a test then calls Set for the grid's measures and Init for the number of
 * items. ScrollTo moves the content and runs a frame, since the window follows the scroll view's
 * report. Items that leave are parked and reused, so the number of children shows whether new ones
 * were made.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The virtualised grid in a 720 × 600 vertical scroll view with three cells per line, 200 × 131 cells and gaps of
/// 10 (a line pitch of 141) and padding 30: layout, the moving window with parking and re-use, the mutations, the
/// goto and its glide, and the failures.
/// </summary>
public sealed class ScrollListTests : IDisposable
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// One entry per report. State 0 is an index leaving the window, 1 an index being shown and 2 a
    /// refresh in place. Old is the index the reused item showed before, or -1 if there is none.
    /// </summary>
    private readonly List<(int New, int Old, int State)> _calls = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly ScrollList _list;

    public ScrollListTests()
    {
        (_scroll, _content) = UiRig.ScrollView("Bag", _rig.Canvas.transform, new Vector2(720f, 600f), horizontal: false, vertical: true);
        _list = _scroll.gameObject.AddComponent<ScrollList>();
        _list.SetItemUpdateCallBack((n, o, s) => _calls.Add((n, o, s)));
        UiRig.Step(); // the scroll view takes its first measure
    }

    public void Dispose() => _rig.Dispose();

    private void Set(bool positive = true) => _list.SetScrollList(3, 5, false, 200f, 131f, 10f, 10f, 30f, 30f, 30f, 30f, positive);

    /// <summary>
    /// Sorted, because reuse changes the order of the items in the list.
    /// </summary>
    private int[] Shown => _list.m_itemList.Select(i => i.index).OrderBy(i => i).ToArray();

    /// <summary>Moves the content as a drag would and lets the scroll view report it late in the frame.</summary>
    private void ScrollTo(float y)
    {
        _content.anchoredPosition = new Vector2(0f, y);
        UiRig.Step();
    }

    [Fact]
    public void The_cell_width_fits_the_view_and_items_sit_on_their_grid()
    {
        Set();
        _list.Init(10);
        // The given width of 200 is stretched to the view: (720 - 2 × 30 - 2 × 10) / 3 = 213.33,
        // in whole units 213.
        Assert.Equal(new Vector2(213f, 131f), _list.GetRealCellSize());
        // Ten items need four lines: 30 + 4 × 131 + 3 × 10 + 30 = 614.
        Assert.Equal(614f, _content.sizeDelta.y);
        Transform item4 = _content.Find("4")!;
        Assert.Equal(new Vector3(253f, -171f, 0f), item4.localPosition);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (i, -1, 1)), _calls);
    }

    [Fact]
    public void The_window_follows_the_content_parking_leavers_and_reusing_them_for_the_entering_indices()
    {
        Set();
        _list.Init(30);
        // Six lines of three are kept although barely more than four fit in the view, so only 18
        // of the 30 items exist.
        Assert.Equal(Enumerable.Range(0, 18), Shown);
        _calls.Clear();
        ScrollTo(300f); // first line floor(300 / 141) = 2
        Assert.Equal(Enumerable.Range(6, 18), Shown);
        // The leavers are reported from the last to the first. They have to be parked before 18 to
        // 23 enter, or there would be nothing to reuse and six more objects would be made.
        Assert.Equal(Enumerable.Range(0, 6).Reverse().Select(i => (i, -1, 0)), _calls.Where(c => c.State == 0));
        Assert.Equal(Enumerable.Range(18, 6), _calls.Where(c => c.State == 1).Select(c => c.New));
        Assert.All(_calls.Where(c => c.State == 1), c => Assert.InRange(c.Old, 0, 5));
        Vector3 parking = _list.GetLocalPositionByIndex(ScrollList.ParkingIndex);
        Assert.Equal(18, _content.childCount); // nothing new was made
        _calls.Clear();
        ScrollTo(0f);
        // Coming back, indices 0 … 5 take the items that 18 … 23 just left.
        Assert.Equal(Enumerable.Range(0, 6), _calls.Where(c => c.State == 1).Select(c => c.New).OrderBy(i => i));
        Assert.All(_calls.Where(c => c.State == 1), c => Assert.InRange(c.Old, 18, 23));
        Assert.Equal(18, _content.childCount);
        Assert.All(_list.m_unUseItem, i => Assert.Equal(parking, i.item.transform.localPosition));
    }

    [Fact]
    public void Update_item_resizes_only_when_the_position_is_kept_over_a_full_view_and_otherwise_refreshes_from_the_start()
    {
        Set();
        _list.Init(10);
        _calls.Clear();
        _list.UpdateItem(40, true);
        // The ten items already cover the view and the position is kept, so growing to 40 only
        // changes the content's size. No item is reported until the list scrolls.
        Assert.Empty(_calls);
        Assert.Equal(30f + 14 * 131f + 13 * 10f + 30f, _content.sizeDelta.y);

        ScrollTo(100f);
        _calls.Clear();
        // Four items need two lines, 332 in all, and cannot fill the view of 600. The wish to keep
        // the position is overruled: the content returns to 0 and the remaining items are
        // refreshed with state 2.
        _list.UpdateItem(4, true);
        Assert.Equal(0f, _content.anchoredPosition.y);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => (i, -1, 2)), _calls.Where(c => c.State == 2));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Shown);
    }

    [Fact]
    public void Add_and_delete_change_the_count_by_one_and_a_deleted_shown_item_is_parked()
    {
        Set();
        _list.Init(10);
        _calls.Clear();
        _list.DelItem();
        Assert.Equal(new[] { (9, -1, 0) }, _calls);
        Assert.Equal(9, _list.m_dataCount);
        _calls.Clear();
        _list.AddItem();
        // Old is 9 as well: the item parked by the deletion is taken again for the same index.
        Assert.Equal(new[] { (9, 9, 1) }, _calls);
    }

    [Fact]
    public void Goto_index_jumps_to_the_start_for_the_first_line_and_otherwise_glides_to_the_clamped_line()
    {
        Set();
        _list.Init(30);
        ScrollTo(200f);
        _list.GotoIndex(1, false);
        Assert.Equal(0f, _content.anchoredPosition.y);

        _list.GotoIndex(10, true); // line 3: y 3 × 141 + 30 = 453
        var ys = new List<float>();
        int landings = 0;
        for (int i = 0; i < 120; i++)
        {
            UiRig.Step();
            ys.Add(_content.anchoredPosition.y);
            // When the state first reads Stop the content must already be exactly on its target,
            // so the end of the glide may not leave a remainder.
            if (_list.m_animationState == ScrollList.AnimationType.Stop && landings++ == 0) Assert.Equal(453f, _content.anchoredPosition.y);
        }
        Assert.Equal(453f, ys[^1]);
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.Second >= p.First), "the glide never turns back");
        // m_curIndex counts lines, not items: floor(453 / 141) = 3, whose first item is 9.
        Assert.Equal(9, _list.m_curIndex * 3); // the window followed: first line 3

        _list.GotoIndex(29, false); // clamped to content − view
        Assert.Equal(_content.sizeDelta.y - 600f, _content.anchoredPosition.y);
        _list.GotoIndex(30, false); // outside the data: nothing
        Assert.Equal(_content.sizeDelta.y - 600f, _content.anchoredPosition.y);
    }

    [Fact]
    public void An_upward_grid_has_a_negative_size_and_its_window_advances_as_the_content_moves_down()
    {
        Set(positive: false);
        _list.Init(30);
        // The sign of the size carries the direction: the same 1460 as downwards, but negative,
        // with item 4 at +171 in place of -171.
        Assert.Equal(-(30f + 10 * 131f + 9 * 10f + 30f), _content.sizeDelta.y);
        Assert.Equal(171f, _content.Find("4")!.localPosition.y);
        ScrollTo(-300f);
        Assert.Equal(Enumerable.Range(6, 18), Shown);
        _list.GotoIndex(29, false);
        // The clamp is mirrored as well: 600 - 1460 = -860.
        Assert.Equal(600f + _content.sizeDelta.y, _content.anchoredPosition.y);
    }

    [Fact]
    public void A_second_init_reuses_the_earlier_items_and_keeps_other_listeners()
    {
        int others = 0;
        // Added before both inits, so it shows that neither of them clears the listeners of others
        // from the scroll view.
        _scroll.onValueChanged.AddListener(_ => others++);
        Set();
        _list.Init(30);
        ScrollTo(300f);
        _calls.Clear();
        _list.Init(30);
        // The window goes back from 6 … 23 to 0 … 17 with the same 18 objects. Each item is
        // matched first with the index it last showed, which is why 6 to 17 report equal old and
        // new indices.
        Assert.Equal(18, _content.childCount);
        // Items that showed 6 … 17 before show them again (no rebuild needed); 0 … 5 take the others.
        Assert.All(_calls.Where(c => c.New >= 6), c => Assert.Equal((c.New, c.New, 1), c));
        Assert.Equal(Enumerable.Range(0, 18), Shown);
        ScrollTo(150f);
        Assert.True(others >= 2);
        // floor(150 / 141) = 1, so the window starts at item 3.
        Assert.Equal(Enumerable.Range(3, 18), Shown);
    }

    [Fact]
    public void Init_without_a_content_logs_and_does_nothing_else()
    {
        RectTransform bare = UiRig.Box("Bare", _rig.Canvas.transform, new Vector2(300f, 300f));
        // A ScrollRect without a content is the fault being tested; the list has to notice it
        // before it takes over the count or reports completion.
        bare.gameObject.AddComponent<ScrollRect>();
        ScrollList list = bare.gameObject.AddComponent<ScrollList>();
        bool done = false;
        list.SetInitCompleteCallBack(() => done = true);
        list.Init(10);
        Assert.Contains(UiRig.Errors, e => e.Contains("异常:请检测<Bare>对象上对应ScrollRect、Content 是否存在值...."));
        Assert.False(done);
        Assert.Equal(0, list.m_dataCount);
    }

    [Fact]
    public void Init_with_no_items_does_nothing_and_a_real_init_reports_completion()
    {
        Set();
        int completed = 0;
        _list.SetInitCompleteCallBack(() => completed++);
        _list.Init(0);
        // With zero items the completion callback does not run, so a caller must not wait for it
        // after an empty init.
        Assert.Equal(0, completed);
        _list.Init(5);
        Assert.Equal(1, completed);
    }
}
