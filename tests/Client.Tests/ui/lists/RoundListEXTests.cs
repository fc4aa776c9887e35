/*
 * Checks the geometry, snapping, draw order and click reports of a wheel whose entries shrink and
 * fade away from the centre. Build makes the scroll view and sets the wheel's fields, Init starts
 * the wheel and collects its click reports in _clicks, and the tests then place the content, run
 * frames and read the records back. Vertical, Sign and ListEdgeAxis reduce a direction to one axis
 * and one sign, so that one set of numbers serves each scroll direction.
 */
using Engine;

namespace Client.Tests.UI.Lists;

/// <summary>The wheel on a headless UI tree: a 500 long viewport, spacing 100, five slots and a linear scale curve.</summary>
public sealed class RoundListEXTests : ListRig
{
    private readonly List<(int Index, bool Selected)> _clicks = new();
    private ScrollRect _scroll = null!;
    private RoundListEX _wheel = null!;

    private RoundListEX Build(ListItemType mode = ListItemType.ToggleGroup, RoundScrollType dir = RoundScrollType.LowerLeftToRight, int shown = 5)
    {
        _scroll = ScrollView(new Vector2(500f, 500f));
        _wheel = _scroll.gameObject.AddComponent<RoundListEX>();
        _wheel.tmpItemObjectRtf = Template(_scroll.content!, new Vector2(100f, 100f), fade: true);
        _wheel.itemType = mode;
        _wheel.scrollType = dir;
        _wheel.showItemCount = shown;
        // The line from (0, 0) to (1, 1) returns its input, so an entry's scale equals its
        // closeness to the centre and can be asserted directly.
        _wheel.scaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return _wheel;
    }

    private void Init(int count, int select) => _wheel.Init(count, select, null, (_, i, s) => _clicks.Add((i, s)));

    /// <summary>
    /// Relies on the enum's order: the vertical directions come first and RightBottomToTop is the
    /// last of them.
    /// </summary>
    private static bool Vertical(RoundScrollType d) => d <= RoundScrollType.RightBottomToTop;

    /// <summary>
    /// Gives the sign of an entry's position along its axis; the content moves the opposite way.
    /// Even values are negative when vertical and positive when horizontal, odd values the reverse,
    /// so reordering the enum breaks this.
    /// </summary>
    private static int Sign(RoundScrollType d) => (int)d % 2 == 0 ? (Vertical(d) ? -1 : 1) : (Vertical(d) ? 1 : -1);

    private float Along => ListEdgeAxis(_scroll.content!.anchoredPosition);

    private float ListEdgeAxis(Vector2 v) => Vertical(_wheel.scrollType) ? v.y : v.x;

    private void Hold() => ((IBeginDragHandler)_wheel).OnBeginDrag(new PointerEventData(null));

    [Theory]
    [InlineData(5, 500f)]
    [InlineData(4, 300f)]
    [InlineData(0, 100f)]
    [InlineData(-3, 100f)]
    public void The_shown_length_uses_the_largest_odd_slot_count(int shown, float length)
    {
        // Four slots round down to three, 3 × 100 = 300, while zero and negative counts still
        // leave one slot of 100.
        Build(shown: shown);
        Init(10, 0);
        Assert.Equal(length, _wheel.ShownLength);
    }

    [Fact]
    public void Entries_are_centred_one_spacing_apart_after_half_the_viewport()
    {
        Build();
        Init(10, 0);
        // Nine gaps of 100 plus half the viewport at both ends: 900 + 2 × 250 = 1400. The end
        // halves let the first and last entries reach the centre.
        Assert.Equal(1400f, _scroll.content!.sizeDelta.x);
        Assert.Equal(250f, _wheel.RecordAt(0)!.GetLocalPos());
        Assert.Equal(1150f, _wheel.RecordAt(9)!.GetLocalPos());
    }

    [Theory]
    [InlineData(50f, 3, 500f, 0.5f)] // two and a half spacings out: the outer slot, half faded
    [InlineData(0f, 3, 450f, 0f)] // three spacings out: still bound at the outer slot, faded out
    public void Past_the_shown_slots_entries_are_held_at_the_wall_and_fade_over_one_spacing(float s, int entry, float x, float alpha)
    {
        Build(ListItemType.Normal);
        Init(10, 0);
        // Without the drag the wheel would snap away from the offset of 50 before it could be
        // measured.
        Hold();
        _scroll.content!.anchoredPosition = new Vector2(-s, 0f);
        Step();
        RoundItem item = _wheel.RecordAt(entry)!;
        // At s = 50 the centre is at 300 and entry 3 belongs at 550. It is held two spacings out,
        // at 300 + 200 = 500, and the half spacing beyond that takes alpha to 0.5.
        Assert.Equal(x, item.GetItemObjectRtf()!.anchoredPosition.x, 3);
        Assert.Equal(alpha, item.GetAlpha(), 3);
        Assert.Null(_wheel.RecordAt(entry + 1)!.GetItemObjectRtf()); // beyond that it is released
        Assert.Equal(1f - s / 250f, _wheel.RecordAt(0)!.GetItemObjectRtf()!.localScale.x, 3); // the curve of the closeness to the centre
    }

    [Fact]
    public void The_snap_moves_at_move_speed_until_ten_units_remain_then_jumps_and_the_group_follows_a_pass_later()
    {
        Build();
        _wheel.moveSpeed = 100;
        Init(10, 0);
        _clicks.Clear();
        _scroll.content!.anchoredPosition = new Vector2(-140f, 0f); // entry 1 is nearest, 40 away
        var trail = new List<float>();
        for (int i = 0; i < 17; i++)
        {
            Step();
            trail.Add(Along);
        }
        Assert.Equal(-138f, trail[0], 3); // 2 units a frame of 1/50 s
        Assert.Equal(-110f, trail[14], 3);
        // After fifteen frames 140 has shrunk to 110, exactly ten from entry 1, so the sixteenth
        // frame jumps to 100 and does not stop at 108. The reports come in the seventeenth.
        Assert.Equal(-100f, trail[15], 3);
        Assert.Equal(new[] { (0, false), (1, true) }, _clicks);
    }

    [Fact]
    public void A_group_reports_its_first_selection_on_the_next_frame_or_at_once_for_entry_zero()
    {
        Build();
        Init(10, 3);
        // Init already places the content at entry 3; only the reports wait for a frame, and the
        // old entry is reported before the new one.
        Assert.Equal(300f, -Along);
        Assert.Empty(_clicks);
        Step();
        Assert.Equal(new[] { (0, false), (3, true) }, _clicks);

        _clicks.Clear();
        Init(10, 0);
        Assert.Equal(new[] { (0, true) }, _clicks);

        _clicks.Clear();
        Step();
        _wheel.SelectItem(0, true); // a tap on the selected entry
        Assert.Empty(_clicks);
        Step();
        Assert.Equal(new[] { (0, true) }, _clicks);
    }

    [Fact]
    public void A_toggle_reports_the_new_state_while_the_record_still_holds_the_old_one()
    {
        Build(ListItemType.Toggle);
        var held = new List<bool>();
        _wheel.Init(10, -1, null, (item, _, s) => held.Add(item.GetIsSelected()));
        _wheel.SelectItem(2);
        _wheel.SelectItem(2);
        Assert.Equal(new[] { false, true }, held);
    }

    [Fact]
    public void After_a_pass_the_centre_entry_is_drawn_last_with_the_far_ones_first()
    {
        Build(ListItemType.Normal);
        Init(10, 0);
        Hold();
        _scroll.content!.anchoredPosition = new Vector2(-200f, 0f);
        Step();
        int[] order = _wheel.ShownItems.OrderBy(i => i.GetItemObjectRtf()!.GetSiblingIndex()).Select(i => i.GetIndex()).ToArray();
        // Later siblings draw on top. Entry 2 is at the centre, so it comes last, and on both
        // sides the order runs from the outside in. Entry 5, three spacings out, is still bound.
        Assert.Equal(new[] { 0, 1, 5, 4, 3, 2 }, order);
    }

    public static IEnumerable<object[]> Directions() => Enum.GetValues<RoundScrollType>().Select(d => new object[] { d });

    [Theory]
    [MemberData(nameof(Directions))]
    public void Every_direction_snaps_and_settles_by_its_axis_and_sign(RoundScrollType dir)
    {
        Build(dir: dir);
        Init(10, 3);
        Step(2);
        Assert.Equal(3, _wheel.SelectedIndex);
        // The content moves against the entries: entry 3 lies at 250 + 300 = 550 along the
        // direction's sign, and the content shifts by 300 the other way to centre it.
        Assert.Equal(-Sign(dir) * 300f, Along);
        Assert.Equal(Sign(dir) * 550f, ListEdgeAxis(_wheel.RecordAt(3)!.GetItemObjectRtf()!.anchoredPosition));
    }

    [Fact]
    public void Setting_the_same_count_rebinds_on_the_next_frame_without_moving_the_content()
    {
        Build();
        Init(10, 4);
        Step(2);
        float at = Along;
        // An unchanged count still releases the bound entries at once, so code that reads
        // ShownItems before the next frame finds it empty.
        _wheel.SetItemCount(10);
        Assert.Empty(_wheel.ShownItems);
        Step();
        Assert.NotEmpty(_wheel.ShownItems);
        Assert.Equal(at, Along);
    }
}
