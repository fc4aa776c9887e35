/*
 * Checks how a dial of entries wraps, snaps, binds its slots and reports clicks, by driving it
 * frame by frame. A test calls Build first, since _scroll and _dial are null until then, and then
 * starts the dial through Init or with its own callbacks. It next moves the content or asks for a
 * move, runs frames with Step, and reads back the content's y, the bound indices and the reports
 * gathered in _clicks. Hold and Release call the drag handlers directly, so no pointer has to be
 * scripted.
 */
using Engine;

namespace Client.Tests.UI.Lists;

/// <summary>The dial on a headless UI tree: entries 80 apart on the scroll, 15 degrees apart on the container, a linear alpha curve.</summary>
public sealed class CircleListEXTests : ListRig
{
    private readonly List<(int Index, bool Selected)> _clicks = new();
    private ScrollRect _scroll = null!;
    private CircleListEX _dial = null!;

    private CircleListEX Build(CircleItemType mode = CircleItemType.ToggleGroup, bool loop = true, int shown = 5)
    {
        _scroll = ScrollView(new Vector2(300f, 400f));
        // The content hangs from the viewport's top, so its y runs from 0 to the scroll range.
        _scroll.content!.anchorMin = new Vector2(0.5f, 1f);
        _scroll.content.anchorMax = new Vector2(0.5f, 1f);
        _scroll.content.pivot = new Vector2(0.5f, 1f);
        _dial = _scroll.gameObject.AddComponent<CircleListEX>();
        _dial.itemContent = Rect("Wheel", _scroll.content!, new Vector2(10f, 10f));
        _dial.tmpItemObjectRtf = Template(_dial.itemContent, new Vector2(200f, 80f), fade: true);
        _dial.itemType = mode;
        _dial.isLoop = loop;
        _dial.showItemNum = shown;
        _dial.alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        return _dial;
    }

    /// <summary>
    /// Reports raised while the dial initialises land in _clicks too, so a test that counts later
    /// reports clears the list first.
    /// </summary>
    private void Init(int count, int select = 0) => _dial.Init(count, select, null, (_, i, s) => _clicks.Add((i, s)));

    /// <summary>
    /// Sorting by index hides slot order: a window wrapped around entry 0 reads 0, 1, 2, 8, 9 and
    /// not 8, 9, 0, 1, 2.
    /// </summary>
    private int[] Bound() => _dial.ShownItems.Select(i => i.GetIndex()).OrderBy(i => i).ToArray();

    private float Y => _scroll.content!.anchoredPosition.y;

    /// <summary>
    /// An open drag keeps the snap from pulling the content off a position that lies between two
    /// entries.
    /// </summary>
    private void Hold() => ((IBeginDragHandler)_dial).OnBeginDrag(new PointerEventData(null));

    private void Release() => ((IEndDragHandler)_dial).OnEndDrag(new PointerEventData(null));

    [Fact]
    public void A_looping_dial_wraps_past_its_start_onto_the_last_turn()
    {
        Build();
        Init(10);
        Assert.Equal(800f, _dial.ScrollRange);
        Hold();
        // Ten units before the start lands ten before the end of the turn: -10 + 800 = 790.
        _scroll.content!.anchoredPosition = new Vector2(0f, -10f);
        Step();
        Assert.Equal(790f, Y, 3);
        Assert.Equal(new[] { 0, 1, 2, 8, 9 }, Bound());
        // Entry 0 takes the slot after entry 9 on the turned container: (10 - 790 / 80) × 15 degrees from the centre.
        float turn = _dial.RecordAt(0)!.GetItemObjectRtf()!.localEulerAngles.z - (360f - _dial.itemContent!.localEulerAngles.z);
        // At 790 the container has turned 9.875 × 15 = 148.125 degrees and its z reads 211.875,
        // while slot 10 stands at 150, which leaves 1.875.
        Assert.Equal(1.875f, turn, 2);
    }

    [Fact]
    public void Moving_to_the_last_entry_from_the_second_turns_backwards_through_the_first()
    {
        Build();
        Init(10, 1);
        Step(3);
        // Forwards from entry 1 to 9 is eight entries, backwards only two, so the first frame must
        // bring y below 80. The loop is capped at 60 frames, so a dial that never settles fails
        // the test and does not hang it.
        _dial.MovePanelToItemIndex(9, false);
        Step();
        Assert.True(Y < 80f, $"y {Y}");
        for (int i = 0; i < 60 && _dial.IsMoving; i++) Step();
        Assert.Equal(720f, Y, 2);
        Assert.Equal(9, _dial.SelectedIndex);
    }

    [Fact]
    public void Without_looping_the_range_ends_at_the_last_entry_and_nothing_stands_before_the_first()
    {
        Build(loop: false);
        Init(10);
        Step();
        // With no turn to close, the range spans the nine gaps between ten entries: 9 × 80 = 720,
        // against 800 when looping.
        Assert.Equal(720f, _dial.ScrollRange);
        Assert.Equal(new[] { 0, 1, 2 }, Bound());
    }

    [Fact]
    public void The_snap_turns_at_speed_beyond_five_units_jumps_within_them_and_the_group_swaps_on_settling()
    {
        Build();
        // At 100 units a second a frame of 1/50 s moves 2 units: 100 falls to 98, then to 84 after
        // seven more frames. That is 4 from the entry, so the next frame jumps.
        _dial.speed = 100f;
        Init(10);
        _clicks.Clear();
        _scroll.content!.anchoredPosition = new Vector2(0f, 100f); // entry 1 is 20 away
        Step();
        Assert.Equal(98f, Y, 3);
        for (int i = 0; i < 7; i++) Step();
        Assert.Equal(84f, Y, 3);
        Step();
        Assert.Equal(80f, Y, 3); // within five units: onto the entry
        Assert.Empty(_clicks);
        Step();
        Assert.Equal(new[] { (0, false), (1, true) }, _clicks);
    }

    [Theory]
    [InlineData(5, new[] { 3, 4, 5, 6, 7 })]
    [InlineData(4, new[] { 4, 5, 6 })]
    public void The_window_binds_the_centre_and_half_the_slots_each_side(int shown, int[] bound)
    {
        Build(shown: shown);
        Init(10, 5);
        Step();
        Assert.Equal(bound, Bound());
    }

    [Fact]
    public void A_hidden_entry_leaves_its_slot_empty_and_one_more_entry_is_bound_at_the_far_end()
    {
        Build();
        Init(10);
        Step();
        _dial.RecordAt(1)!.SetIsActive(false);
        Step();
        Assert.Equal(new[] { 0, 2, 3, 8, 9 }, Bound());
    }

    [Fact]
    public void A_looping_dial_with_fewer_entries_than_slots_binds_each_once_and_still_settles()
    {
        Build();
        Init(2);
        Step();
        Assert.Equal(new[] { 0, 1 }, Bound());
        _dial.MovePanelToItemIndex(1, false);
        for (int i = 0; i < 60 && _dial.IsMoving; i++) Step();
        Assert.Equal(1, _dial.SelectedIndex);
        Assert.Equal(new[] { 0, 1 }, Bound());
    }

    [Fact]
    public void A_toggle_reports_the_new_state_while_the_record_still_holds_the_old_one()
    {
        Build(CircleItemType.Toggle);
        var held = new List<bool>();
        // The callback ignores the reported state and stores the record's own, which is why the
        // first selection gives false and the second true.
        _dial.Init(10, -1, null, (item, _, _) => held.Add(item.GetIsSelected()));
        _dial.SelectItem(4, true);
        _dial.SelectItem(4, true);
        Assert.Equal(new[] { false, true }, held);
    }

    [Fact]
    public void Emptying_the_dial_from_its_update_callback_does_not_break_the_pass()
    {
        Build();
        bool once = false;
        _dial.Init(10, 0, (_, _, _) =>
        {
            // Without this guard, any later update callback would empty the dial again.
            if (once) return;
            once = true;
            _dial.SetItemCount(0, true);
        }, null);
        Step(3);
        // Ending a drag with no entries left checks that looking for an entry to snap to copes
        // with an empty dial.
        Release();
        Assert.Equal(0, _dial.ItemCount);
        Assert.Empty(_dial.ShownItems);
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Exception);
    }
}
