/*
 * Checks that a pooled list binds just the records its window meets, places them in each
 * direction, and keeps records, selection and content size right through edits. Build makes the
 * scene and installs default callbacks in _onUpdate and _onClick, which a test may replace before
 * it calls Init. Tests then scroll with ScrollTo or edit the list, run frames, and compare Bound
 * with Expected, a separate calculation of the window. Reports gather in _clicks and the text last
 * bound to each object in _labels.
 */
using Engine;

namespace Client.Tests.UI.Lists;

/// <summary>The extended list core on a headless UI tree: the bound window, the pool, the click modes and the edits.</summary>
public sealed class ScrollListEXTests : ListRig
{
    private readonly List<(int Index, bool Selected)> _clicks = new();
    /// <summary>
    /// Keyed by the object and not by the record index, because pooled objects are bound again to
    /// other records; an object that missed its refill shows up by its old text.
    /// </summary>
    private readonly Dictionary<RectTransform, string> _labels = new();
    private List<string> _data = new();
    private Action<ListItem, int, bool>? _onUpdate;
    private Action<ListItem, int, bool>? _onClick;
    private ScrollRect _scroll = null!;
    private ScrollListEX _list = null!;

    /// <summary>
    /// Sets the callbacks afresh, so a test's own callback has to be assigned after this call.
    /// </summary>
    private ScrollListEX Build(ListScrollType dir = ListScrollType.TopToBottom, ListItemType mode = ListItemType.Normal,
        int perLine = 1, Vector2? template = null, float margin = 0f)
    {
        _scroll = ScrollView(new Vector2(400f, 400f));
        _list = _scroll.gameObject.AddComponent<ScrollListEX>();
        _list.tmpItemObjectRtf = Template(_scroll.content!, template ?? new Vector2(40f, 40f));
        _list.scrollType = dir;
        _list.itemType = mode;
        _list.itemPerLineCount = perLine;
        _list.upSizeEX = _list.downSizeEX = margin;
        // Falls back to the index as text when _data has no entry for it, so tests that don't care
        // about labels can leave _data empty.
        _onUpdate = (item, index, _) => _labels[item.GetItemObjectRtf()!] = index < _data.Count ? _data[index] : index.ToString();
        _onClick = (_, index, sel) => _clicks.Add((index, sel));
        return _list;
    }

    /// <summary>
    /// The lambdas read the callback fields at each call and not once here, so a null field just
    /// means no callback.
    /// </summary>
    private void Init(int count, int select = -1) => _list.Init(count, select, (i, k, s) => _onUpdate?.Invoke(i, k, s), (i, k, s) => _onClick?.Invoke(i, k, s));

    /// <summary>
    /// The sign of the positions as the index grows: downwards and leftwards are negative.
    /// </summary>
    private static int Sign(ListScrollType d) => d == ListScrollType.TopToBottom || d == ListScrollType.RightToLeft ? -1 : 1;

    /// <summary>
    /// Depends on the two vertical directions standing first in the enum, with BottomToTop as the
    /// second.
    /// </summary>
    private static bool Vertical(ListScrollType d) => d <= ListScrollType.BottomToTop;

    /// <summary>Scrolls the content to scroll distance <paramref name="s"/> and runs a frame.</summary>
    private void ScrollTo(float s, ListScrollType dir = ListScrollType.TopToBottom)
    {
        // The content moves against the entries. Scrolling 100 gives y = +100 from top to bottom,
        // where entries go down, and y = -100 from bottom to top.
        float along = -Sign(dir) * s;
        _scroll.content!.anchoredPosition = Vertical(dir) ? new Vector2(0f, along) : new Vector2(along, 0f);
        Step();
    }

    private int[] Bound() => _list.ShownItems.Select(i => i.GetIndex()).OrderBy(i => i).ToArray();

    /// <summary>The records whose line meets the window [s - up, s + view + down].</summary>
    private static int[] Expected(int count, int perLine, float size, float s, float view, float margin = 0f) =>
        Enumerable.Range(0, count).Where(k =>
        {
            float pos = k / perLine * size;
            return pos + size >= s - margin && pos <= s + view + margin;
        }).ToArray();

    [Fact]
    public void Scrolling_a_grid_back_and_forth_binds_exactly_the_window_and_never_makes_more_objects_than_were_bound_at_once()
    {
        Build(perLine: 3, template: new Vector2(100f, 40f));
        Init(100);
        Assert.Equal(1360f, _scroll.content!.sizeDelta.y); // 34 lines of 40, the last holding one record
        int most = 0;
        // Covers a small step, jumps past the whole window in both directions, and the very end:
        // 1360 - 400 = 960.
        foreach (float s in new[] { 0f, 50f, 500f, 960f, 300f, 0f })
        {
            ScrollTo(s);
            Assert.Equal(Expected(100, 3, 40f, s, 400f), Bound());
            most = System.Math.Max(most, _list.ShownItems.Count);
            // An object is either bound or in the pool; a gap between the two sides would mean one
            // was lost or counted twice.
            Assert.Equal(_list.ObjectsMade, _list.PooledCount + _list.ShownItems.Count);
            // Holds only if records leaving the window give up their objects before new records
            // ask for some. On the jump from 50 to 500 no line stays in view, so the opposite
            // order would make a second set.
            Assert.True(_list.ObjectsMade <= most, $"{_list.ObjectsMade} objects for at most {most} bound");
            foreach (ListItem item in _list.ShownItems)
            {
                RectTransform rt = item.GetItemObjectRtf()!;
                int k = item.GetIndex();
                Assert.Equal(k.ToString(), rt.gameObject.name);
                Assert.Equal(new Vector2(100f * (k % 3) - 100f, -(k / 3) * 40f), rt.anchoredPosition);
            }
        }
        // Objects that are not bound must be parked far outside the view. The argument true
        // includes inactive ones in the search.
        Assert.All(_scroll.content!.GetComponentsInChildren<Button>(true).Select(b => (RectTransform)b.transform)
            .Where(rt => !_list.ShownItems.Any(i => i.GetItemObjectRtf() == rt)), rt => Assert.Equal(new Vector2(-2000f, -2000f), rt.anchoredPosition));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(10_000)]
    [InlineData(100_000)]
    public void The_number_of_bound_items_is_what_the_viewport_and_margins_show_whatever_the_count(int count)
    {
        Build(margin: 40f);
        Init(count);
        ScrollTo(20f);
        Assert.Equal(Expected(count, 1, 40f, 20f, 400f, 40f), Bound());
        // The window runs from 20 - 40 = -20 to 20 + 400 + 40 = 460, which meets records 0 to 11;
        // the last one starts at 440.
        Assert.Equal(12, _list.ShownItems.Count);
    }

    [Fact]
    public void A_record_exactly_touching_the_window_edge_stays_bound()
    {
        Build(margin: 20f);
        Init(30);
        ScrollTo(100f); // record 1 ends at 80 = s - margin
        Assert.Contains(1, Bound());
        Assert.DoesNotContain(0, Bound());
    }

    /// <summary>
    /// Pairs each direction with each click mode, so a value added to either enum is tested without
    /// a change here. A new mode falls to the empty default of the expected reports.
    /// </summary>
    public static IEnumerable<object[]> DirectionsAndModes() =>
        from d in Enum.GetValues<ListScrollType>()
        from m in Enum.GetValues<ListItemType>()
        select new object[] { d, m };

    [Theory]
    [MemberData(nameof(DirectionsAndModes))]
    public void A_pointer_click_on_a_bound_item_follows_the_click_mode_in_every_direction(ListScrollType dir, ListItemType mode)
    {
        Build(dir, mode);
        Init(30, 0);
        ScrollTo(100f, dir);
        Assert.Equal(Expected(30, 1, 40f, 100f, 400f), Bound());
        foreach (ListItem item in _list.ShownItems)
        {
            Vector2 p = item.GetItemObjectRtf()!.anchoredPosition;
            // Positions depend on the index alone and not on the scroll distance, since it is the
            // content that moves.
            Assert.Equal(Sign(dir) * item.GetIndex() * 40f, Vertical(dir) ? p.y : p.x);
        }
        // Starts the count from here, so reports from initialising with entry 0 selected cannot
        // mix with those of the clicks.
        _clicks.Clear();
        ListItem five = _list.RecordAt(5)!;
        Image check = five.GetItemObjectRtf()!.Find("Checkmark")!.GetComponent<Image>()!;
        ClickAt(ScreenCentre(five.GetItemObjectRtf()!));
        ClickAt(ScreenCentre(five.GetItemObjectRtf()!));
        (int, bool)[] expected = mode switch
        {
            ListItemType.Button => new[] { (5, true), (5, true) },
            ListItemType.Toggle => new[] { (5, true), (5, false) },
            ListItemType.ToggleGroup => new[] { (5, true), (0, false) }, // the second click on the selected item does nothing
            _ => Array.Empty<(int, bool)>(),
        };
        Assert.Equal(expected, _clicks);
        // Two clicks bring a toggle back to off and a button keeps no state, so only the group
        // leaves entry 5 selected with its mark shown.
        bool selected = mode == ListItemType.ToggleGroup;
        Assert.Equal(selected, five.GetIsSelected());
        Assert.Equal(selected, check.enabled);
    }

    [Fact]
    public void A_group_starts_on_entry_zero_and_switches_to_the_selected_index_with_both_reports()
    {
        Build(mode: ListItemType.ToggleGroup);
        Init(10, 3);
        // The new entry is reported before the old one, the reverse of the order RoundListEX uses.
        // Cancelling from the callback depends on this order.
        Assert.Equal(new[] { (3, true), (0, false) }, _clicks);
        Assert.True(_list.RecordAt(3)!.GetIsSelected());
        Assert.False(_list.RecordAt(0)!.GetIsSelected());
        Assert.True(_list.RecordAt(3)!.GetItemObjectRtf()!.Find("Checkmark")!.GetComponent<Image>()!.enabled);

        _clicks.Clear();
        _list.SelectItem(3, true, true); // forced on the selected entry
        // Forcing the selected entry repeats its own report and sends no deselection, as no other
        // entry loses the selection.
        Assert.Equal(new[] { (3, true) }, _clicks);

        _clicks.Clear();
        _list.SetItemCount(2); // below the selected index: silently back to 0
        Assert.Empty(_clicks);
        Assert.Equal(0, _list.SelectedIndex);
        Assert.True(_list.RecordAt(0)!.GetIsSelected());
    }

    [Fact]
    public void Cancelling_inside_the_group_callback_keeps_the_old_selection_and_reports_nothing_more()
    {
        Build(mode: ListItemType.ToggleGroup);
        // Assigned before Init because the click on entry 3 is reported from inside it; _list is
        // already set by Build when the callback runs.
        _onClick = (_, index, sel) =>
        {
            _clicks.Add((index, sel));
            if (index == 3 && sel) _list.CancelClick();
        };
        Init(10, 3);
        // The cancel arrives during the first of two reports, so the deselection of entry 0 is not
        // sent and entry 0 stays selected.
        Assert.Equal(new[] { (3, true) }, _clicks);
        Assert.Equal(0, _list.SelectedIndex);
        Assert.True(_list.RecordAt(0)!.GetIsSelected());
        Assert.False(_list.RecordAt(3)!.GetIsSelected());
    }

    [Fact]
    public void A_toggle_reports_the_new_state_while_the_record_still_holds_the_old_one()
    {
        Build(mode: ListItemType.Toggle);
        var seen = new List<bool>();
        _onClick = (item, _, sel) => seen.Add(item.GetIsSelected());
        Init(10);
        _list.SelectItem(2, false, false); // a toggle flips whatever isOn says
        _list.SelectItem(2, true, false);
        Assert.Equal(new[] { false, true }, seen);
        // Two flips end where they began, although the last call passed true.
        Assert.False(_list.RecordAt(2)!.GetIsSelected());
    }

    [Theory]
    [InlineData(ListItemType.Button)]
    [InlineData(ListItemType.ToggleGroup)]
    public void Selecting_with_isOn_false_is_ignored_outside_the_toggle_mode(ListItemType mode)
    {
        Build(mode: mode);
        Init(10);
        _clicks.Clear();
        _list.SelectItem(4, false, true);
        // Indices run from 0 to 9, so -1 and 10 are the nearest values outside on each side.
        _list.SelectItem(-1, true, true);
        _list.SelectItem(10, true, true);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Hiding_and_showing_entries_moves_the_entries_after_them()
    {
        Build();
        Init(5);
        // Reads the distances stored in the records and not the objects' positions, so the effect
        // of hiding can be checked before a frame has run.
        float[] Positions() => Enumerable.Range(0, 5).Select(k => _list.RecordAt(k)!.GetLocalPos()).ToArray();
        _list.SetItemActive(2, false);
        // A hidden record takes up no length: with 2 hidden, 3 moves from 120 to 80 and 4 from 160
        // to 120.
        Assert.Equal(new[] { 80f, 120f }, Positions()[3..]);
        _list.SetItemActive(2, true);
        Assert.Equal(new[] { 80f, 120f, 160f }, Positions()[2..]);
        _list.SetItemActive(2, false);
        _list.SetItemActive(3, false);
        _list.SetItemActive(2, true);
        Assert.Equal(80f, Positions()[2]);
        // Record 3 is still hidden when 2 returns, so 4 follows directly after 2, at 80 + 40 =
        // 120.
        Assert.Equal(120f, Positions()[4]);
        Step();
        Assert.Equal(new[] { 0, 1, 2, 4 }, Bound());
        Assert.Equal(new Vector2(0f, -120f), _list.RecordAt(4)!.GetItemObjectRtf()!.anchoredPosition);
    }

    [Theory]
    [InlineData(100, 10, 1000f, 800f)] // the offset is clamped to the viewport
    [InlineData(100, 99, 0f, 3600f)] // the list's end stays on the viewport's end edge
    [InlineData(100, 500, 0f, 3600f)] // beyond the count: the last entry
    [InlineData(100, -1, 0f, 0f)]
    [InlineData(5, 3, 0f, 0f)] // a list shorter than the viewport stays at its start
    public void Moving_to_an_entry_puts_it_on_the_start_edge_within_the_list(int count, int index, float offset, float y)
    {
        Build();
        Init(count);
        _list.MovePanelToItemIndex(index, offset);
        // No frame is run first: the content is moved within the call itself.
        Assert.Equal(new Vector2(0f, y), _scroll.content!.anchoredPosition);
    }

    [Fact]
    public void Counts_set_to_zero_negative_or_back_after_a_removal_keep_the_records_right()
    {
        Build();
        Init(10);
        // Leaves nine records, so the next call has to add one back and reach ten again.
        _list.RemoveItem(3);
        _list.SetItemCount(10);
        Assert.Equal(10, _list.ItemCount);
        // A negative count empties the list as zero does; the calls after it must then find
        // nothing to act on and not throw.
        _list.SetItemCount(-4, true);
        Assert.Equal(0, _list.ItemCount);
        _list.RemoveItem(0); // on an empty list
        _list.SetItemActive(-1, false);
        _list.SetItemCount(0);
        Step();
        Assert.Empty(_list.ShownItems);
        Assert.Equal(Vector2.zero, _scroll.content!.anchoredPosition);
        Assert.Equal(0f, _scroll.content.sizeDelta.y);
    }

    [Fact]
    public void A_partly_filled_last_line_is_filled_before_a_new_line_starts()
    {
        Build(perLine: 3, template: new Vector2(100f, 40f));
        Init(4);
        _list.SetItemCount(6);
        // An index equal to the count appends. Records 3 to 5 have filled the second line, so
        // record 6 opens the third at 80, in the left column at -100.
        _list.InsertItem(6);
        Assert.Equal(new[] { 40f, 40f, 80f }, new[] { 4, 5, 6 }.Select(k => _list.RecordAt(k)!.GetLocalPos()));
        Assert.Equal(new[] { 0f, 100f, -100f }, new[] { 4, 5, 6 }.Select(k => _list.RecordAt(k)!.GetLineOffset()));
        Assert.Equal(120f, _scroll.content!.sizeDelta.y);
    }

    [Fact]
    public void Inserting_and_removing_in_the_middle_refills_the_visible_items_and_resizes_the_content()
    {
        Build();
        _data = Enumerable.Range(0, 30).Select(i => "item " + i).ToList();
        Init(_data.Count);
        ScrollTo(40f);
        _data.Insert(2, "new");
        // The list holds no data of its own here, so _data is changed first; the refill then reads
        // the new text by index.
        _list.InsertItem(2);
        Step();
        Assert.Equal(31 * 40f, _scroll.content!.sizeDelta.y);
        // Every record from 2 onwards has moved by one index, so an object left unfilled would
        // still carry its neighbour's text.
        foreach (ListItem item in _list.ShownItems) Assert.Equal(_data[item.GetIndex()], _labels[item.GetItemObjectRtf()!]);
        Assert.Equal("new", _labels[_list.RecordAt(2)!.GetItemObjectRtf()!]);

        _data.RemoveAt(1);
        _list.RemoveItem(1);
        Step();
        foreach (ListItem item in _list.ShownItems) Assert.Equal(_data[item.GetIndex()], _labels[item.GetItemObjectRtf()!]);
        Assert.Equal(Expected(30, 1, 40f, 40f, 400f), Bound());
    }

    /// <summary>
    /// Each row holds a name for the failure message, an edit to make in mid-refresh, and the count
    /// expected afterwards. The last two keep 30 records but still force a refill.
    /// </summary>
    public static IEnumerable<object[]> ChangesFromCallbacks() => new[]
    {
        new object[] { "count", (Action<ScrollListEX>)(l => l.SetItemCount(l.ItemCount + 5)), 35 },
        new object[] { "insert", (Action<ScrollListEX>)(l => l.InsertItem(0)), 31 },
        new object[] { "remove", (Action<ScrollListEX>)(l => l.RemoveItem(0)), 29 },
        new object[] { "reset", (Action<ScrollListEX>)(l => l.ResetShowItem()), 30 },
        new object[] { "refill", (Action<ScrollListEX>)(l => l.SetItemCount(30, true)), 30 },
    };

    [Theory]
    [MemberData(nameof(ChangesFromCallbacks))]
    public void A_change_made_from_the_update_callback_during_a_refresh_takes_effect_after_it(string what, Action<ScrollListEX> change, int count)
    {
        Build();
        bool done = false;
        var seen = new List<int>();
        _onUpdate = (item, index, _) =>
        {
            seen.Add(index);
            // The edit runs once, at record 3, with part of the window filled. Without the flag
            // each later refill would repeat it, and the count would keep growing or shrinking.
            if (index != 3 || done) return;
            done = true;
            change(_list);
        };
        Init(30);
        Step(2);
        Assert.True(done, what);
        Assert.Equal(count, _list.ItemCount);
        Assert.Equal(Expected(count, 1, 40f, 0f, 400f), Bound());
        // A view of 400 meets records 0 to 10, so eleven calls in order show that the edit neither
        // stopped nor restarted the running refresh.
        Assert.Equal(Enumerable.Range(0, 11), seen.Take(11)); // the interrupted refresh went on over every record
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Exception || e.Type == LogType.Error);
    }

    /// <summary>
    /// Each row takes away one thing Init needs, paired with the error it should log. The scroll
    /// view is destroyed immediately because Init runs in the same frame and must already find it
    /// gone.
    /// </summary>
    public static IEnumerable<object[]> BrokenScenes() => new[]
    {
        new object[] { "no template", (Action<ScrollListEX>)(l => l.tmpItemObjectRtf = null), "ScrollViewEX Init Failed! TmpItem is NULL!" },
        new object[] { "no line", (Action<ScrollListEX>)(l => l.itemPerLineCount = 0), "ScrollViewEX Init Failed! PerLineCount is not less than 0 !" },
        new object[] { "no scroll view", (Action<ScrollListEX>)(l => Engine.Object.DestroyImmediate(l.GetComponent<ScrollRect>()!)), "ScrollViewEX Init Failed! ScrollRect component not found!" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_failed_initialisation_logs_and_leaves_the_list_unusable(string what, Action<ScrollListEX> breakIt, string message)
    {
        Build();
        // Has to run between Build, which sets up a working list, and Init, which does the
        // checking.
        breakIt(_list);
        Init(10, 0);
        Assert.True(Logged(message), what);
        Assert.False(_list.IsInit);
        // After a failed start these calls must leave the list empty and not throw, although
        // count, index and selection would be valid on a working list.
        _list.SetItemCount(5);
        _list.InsertItem(0);
        _list.SelectItem(0, true, true);
        _list.MovePanelToItemIndex(3, 0f);
        Step();
        Assert.Equal(0, _list.ItemCount);
        Assert.Empty(_list.ShownItems);
    }
}
