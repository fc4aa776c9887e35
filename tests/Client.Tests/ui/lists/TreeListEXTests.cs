/*
 * Checks how a TreeListEX places headers and rows, which selections it reports and which objects
 * it shows, in five category modes. A test calls Build to wire a fresh tree, then Init to start it
 * with one row count per category. Init's two callbacks fill _updates and _clicks, which the tests
 * clear before the action whose reports they compare. Selections come from SelectItem or from
 * clicks on header objects. Step runs between an action and those checks that need the shown
 * objects brought up to date.
 */
using Engine;

namespace Client.Tests.UI.Lists;

/// <summary>The tree list on a headless UI tree: header 40 and row 30 tall in a viewport of 400, scrolling top to bottom.</summary>
public sealed class TreeListEXTests : ListRig
{
    /// <summary>
    /// Selection reports in the order they arrive. Item -1 stands for the category header itself,
    /// so (0, -1, true) means category 0 opened.
    /// </summary>
    private readonly List<(int Category, int Item, bool Selected)> _clicks = new();
    /// <summary>
    /// Cells the tree asked to have filled, with item -1 again meaning a header.
    /// </summary>
    private readonly List<(int Category, int Item)> _updates = new();
    private ScrollRect _scroll = null!;
    private TreeListEX _tree = null!;

    /// <summary>
    /// Only wires the components and does not start the tree, so a test can still break the set-up
    /// before it calls Init. The mode and row type have to be set here because Init comes
    /// afterwards.
    /// </summary>
    private TreeListEX Build(TreeCategoryType mode, TreeItemType rows = TreeItemType.Normal)
    {
        _scroll = ScrollView(new Vector2(400f, 400f));
        _tree = _scroll.gameObject.AddComponent<TreeListEX>();
        _tree.tmpCategoryRtf = Template(_scroll.content!, new Vector2(400f, 40f));
        _tree.tmpItemObjectRtf = Template(_scroll.content!, new Vector2(400f, 30f));
        _tree.categoryType = mode;
        _tree.itemType = rows;
        return _tree;
    }

    private void Init(int[] rows, int category = -1, int item = -1) =>
        _tree.Init(rows, category, item, (_, c, i, _) => _updates.Add((c, i)), (_, c, i, s) => _clicks.Add((c, i, s)));

    /// <summary>
    /// Reads the places the tree calculated, not the objects, so categories without a shown object
    /// count too. These distances grow downwards from 0, whereas anchoredPosition.y of the same
    /// header is negative.
    /// </summary>
    private float[] HeaderPositions() => Enumerable.Range(0, _tree.CategoryCount).Select(k => _tree.CategoryAt(k)!.LocalPos).ToArray();

    /// <summary>
    /// The header must be shown at the time of the call: a category that is not on screen has a
    /// null ObjectRtf.
    /// </summary>
    private RectTransform HeaderObject(int k) => _tree.CategoryAt(k)!.ObjectRtf!;

    private float Length => _scroll.content!.sizeDelta.y;

    /// <summary>
    /// Goes through the screen position and the input path instead of SelectItem, so it also
    /// depends on the header really lying where the tree says it does.
    /// </summary>
    private void ClickHeader(int k) => ClickAt(ScreenCentre(HeaderObject(k)));

    [Fact]
    public void Opening_a_category_in_list_mode_lays_its_rows_after_the_header_and_moves_the_later_categories()
    {
        Build(TreeCategoryType.List);
        Init(new[] { 3, 0, 2 });
        Assert.Equal(new[] { 0f, 40f, 80f }, HeaderPositions());
        Assert.Equal(120f, Length);
        // Sorted by category, because the order in which headers are filled is not what is being
        // checked.
        Assert.Equal(new[] { (0, -1), (1, -1), (2, -1) }, _updates.OrderBy(u => u.Category));
        Assert.All(_tree.ShownCategories, c => Assert.False(c.IsSelected));

        _tree.SelectItem(0, -1, true, false);
        Assert.Equal(new[] { (0, -1, true) }, _clicks);
        // Category 0 now takes its header and three rows, 40 + 3 × 30 = 130, so header 1 starts at
        // 130 and header 2 at 170. With the last header the length is 210.
        Assert.Equal(new[] { 0f, 130f, 170f }, HeaderPositions());
        Assert.Equal(210f, Length);
        Step();
        // Rows start below the 40 of their header and follow at 30 each: -40, -70, -100. They are
        // sorted by index because the order of ShownItems does not matter here.
        Assert.Equal(new[] { -40f, -70f, -100f }, _tree.ShownItems.OrderBy(r => r.GetIndex()).Select(r => r.ObjectRtf!.anchoredPosition.y));
        Assert.Equal(new[] { "0", "1", "2" }, _tree.ShownItems.OrderBy(r => r.GetIndex()).Select(r => r.ItemObject!.name));
        Assert.Equal(-130f, HeaderObject(1).anchoredPosition.y);
    }

    [Fact]
    public void A_click_on_another_header_closes_the_open_one_in_list_mode()
    {
        Build(TreeCategoryType.List);
        Init(new[] { 3, 0, 2 }, 0);
        Step();
        _clicks.Clear();
        ClickHeader(2);
        // The category that closes is reported before the one that opens, so a listener never sees
        // two open at once in this mode.
        Assert.Equal(new[] { (0, -1, false), (2, -1, true) }, _clicks);
        Assert.Equal(new[] { 0f, 40f, 80f }, HeaderPositions()); // the relayout ran from category 0
        // Three headers and the two rows of category 2: 3 × 40 + 2 × 30 = 180.
        Assert.Equal(180f, Length);
    }

    [Fact]
    public void Categories_open_and_close_each_by_itself_in_multi_mode()
    {
        Build(TreeCategoryType.MuiltList);
        Init(new[] { 3, 0, 2 });
        Step();
        ClickHeader(0);
        Step();
        ClickHeader(2);
        Assert.Equal(new[] { (0, -1, true), (2, -1, true) }, _clicks);
        Assert.True(_tree.CategoryAt(0)!.IsSelected && _tree.CategoryAt(2)!.IsSelected);
        // Category 0 with three rows takes 130, the empty category 1 takes 40, and category 2 with
        // two rows takes 100.
        Assert.Equal(130f + 40f + 100f, Length);
    }

    [Fact]
    public void Group_rows_report_the_old_row_before_the_new_one_and_a_selected_closed_category_opens_first()
    {
        Build(TreeCategoryType.MuiltList, TreeItemType.ToggleGroup);
        Init(new[] { 3, 0, 2 });
        _tree.SelectItem(0, 1, true, false);
        _clicks.Clear();
        _tree.SelectItem(2, 0, true, false);
        // Category 2 is closed, so it has to open before its row can be selected. The group spans
        // categories: row 1 of category 0 is switched off although the new row belongs to category
        // 2.
        Assert.Equal(new[] { (2, -1, true), (0, 1, false), (2, 0, true) }, _clicks);
        _clicks.Clear();
        _tree.SelectItem(2, 0, true, false);
        // Selecting the selected row again reports it off and then on; it stays selected and does
        // not toggle off.
        Assert.Equal(new[] { (2, 0, false), (2, 0, true) }, _clicks);
        Assert.True(_tree.CategoryAt(2)!.GetChildAt(0)!.IsSelected);
        Assert.False(_tree.CategoryAt(0)!.GetChildAt(1)!.IsSelected);
    }

    [Fact]
    public void An_edit_rebuilds_everything_closed_and_keeps_the_content_where_it_was()
    {
        Build(TreeCategoryType.List);
        // Twelve categories keep the list taller than the viewport even when closed: 12 × 40 = 480
        // against 400 leaves 80 to scroll. The offset of 60 therefore still fits after the rebuild
        // and can be kept.
        Init(new[] { 20, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 }, 0);
        _scroll.content!.anchoredPosition = new Vector2(0f, 60f);
        Step();
        _updates.Clear();
        _tree.InsertItem(0, 5);
        Step();
        Assert.Equal(21, _tree.CategoryAt(0)!.GetChildCount());
        Assert.All(Enumerable.Range(0, _tree.CategoryCount), k => Assert.False(_tree.CategoryAt(k)!.IsSelected));
        Assert.Equal(-1, _tree.OpenCategory);
        Assert.NotEmpty(_updates);
        // With everything closed no row is on show, so the rebuild may ask for headers but not for
        // rows.
        Assert.All(_updates, u => Assert.Equal(-1, u.Item));
        Assert.Equal(60f, _scroll.content.anchoredPosition.y);
    }

    [Fact]
    public void Hidden_rows_and_categories_take_no_room()
    {
        Build(TreeCategoryType.List);
        Init(new[] { 3, 0, 2 }, 0);
        TreeCategory first = _tree.CategoryAt(0)!;
        _tree.SetItemActive(0, 1, false);
        // Row 2 moves up into the place of hidden row 1: 40 for the header plus one row of 30
        // gives 70. The category shrinks to 40 + 2 × 30 = 100.
        Assert.Equal(70f, first.GetChildAt(2)!.LocalPos);
        Assert.Equal(100f, first.GetTotalItemSize());
        Assert.Equal(new[] { 0f, 100f, 140f }, HeaderPositions());
        _tree.SetItemActive(0, 2, false);
        _tree.SetItemActive(0, 1, true);
        // Changing which row is hidden must lay the rows out again: row 1 is back at 70, straight
        // after row 0.
        Assert.Equal(70f, first.GetChildAt(1)!.LocalPos);

        _tree.SetCategoryActive(1, false);
        // A hidden category keeps a place of zero length, so it shares its position with the next
        // one. Code that searches by position has to cope with such ties.
        Assert.Equal(_tree.CategoryAt(1)!.LocalPos, _tree.CategoryAt(2)!.LocalPos);
        Assert.Equal(100f + 40f, Length); // open category 0 with two shown rows, and category 2; the hidden one takes nothing
        Step();
        Assert.DoesNotContain(_tree.ShownCategories, c => c.GetIndex() == 1);
        Assert.Equal(-_tree.CategoryAt(2)!.LocalPos, HeaderObject(2).anchoredPosition.y);
    }

    [Fact]
    public void Moving_to_a_category_puts_its_header_on_the_start_edge()
    {
        Build(TreeCategoryType.List);
        Init(new[] { 3, 0, 2 });
        _tree.MovePanelToItemIndex(5, 0, 0f);
        // Index 5 is past the last of three categories and is clamped to category 2, whose header
        // lies at 80. The move is not limited by the content's end, as the whole list is only 120
        // long. Index -1 is clamped to category 0 in the same way.
        Assert.Equal(80f, _scroll.content!.anchoredPosition.y);
        _tree.MovePanelToItemIndex(-1, 0, 0f);
        Assert.Equal(Vector2.zero, _scroll.content.anchoredPosition);
    }

    [Fact]
    public void A_page_pins_its_header_in_the_viewport_and_closing_it_returns_the_header_to_the_content()
    {
        Build(TreeCategoryType.FixUp);
        Init(new[] { 0, 10, 3, 3 });
        Step();
        ClickHeader(1);
        RectTransform header = HeaderObject(1);
        // The open header leaves the content for the viewport, so it stays put while the rows
        // scroll. The length of 340 still includes its 40 plus 10 × 30 for the rows, which is why
        // row 0 starts at -40 and not under the header.
        Assert.Same(_tree.Viewport, header.parent);
        Assert.Equal(Vector2.zero, header.anchoredPosition);
        Assert.Single(_tree.ShownCategories);
        Assert.Equal(Vector2.zero, _scroll.content!.anchoredPosition);
        Assert.Equal(340f, Length);
        Step();
        Assert.Equal(-40f, _tree.CategoryAt(1)!.GetChildAt(0)!.ObjectRtf!.anchoredPosition.y);

        ClickHeader(1);
        Assert.Same(_tree.Content, header.parent);
        // Closed again, the header is back at its own place after category 0, and the length is
        // four headers, 160.
        Assert.Equal(-40f, header.anchoredPosition.y);
        Assert.Equal(160f, Length);

        // Switch pages through the script: the old pinned header is pooled under the content, and reused from there.
        _tree.SelectItem(1, -1, true, false);
        _tree.SelectItem(2, -1, true, false);
        Assert.All(_scroll.content.GetComponentsInChildren<Button>(true), b => Assert.True(b.transform.parent == _tree.Content || b.transform.parent == _tree.Viewport));
        _tree.SelectItem(2, -1, true, false);
        Step();
        Assert.All(_tree.ShownCategories, c => Assert.Same(_tree.Content, c.ObjectRtf!.parent));
    }

    [Fact]
    public void A_page_with_the_next_header_pinned_at_the_end_moves_on_to_the_next_page()
    {
        Build(TreeCategoryType.FixUpDown);
        Init(new[] { 0, 10, 3, 3 });
        Step();
        ClickHeader(1);
        // The next header sits on the viewport's lower edge: 400 - 40 = 360 below the top. The
        // content reserves room for both pinned headers, 40 + 10 × 30 + 40 = 380, so the last row
        // can scroll clear of the lower one.
        Assert.Equal(-360f, HeaderObject(2).anchoredPosition.y);
        Assert.Same(_tree.Viewport, HeaderObject(2).parent);
        Assert.Equal(380f, Length);
        _clicks.Clear();
        ClickHeader(2);
        Assert.Equal(new[] { (1, -1, false), (2, -1, true) }, _clicks);
        // Header 2 moves from the lower edge to the top and header 3 takes over the lower edge.
        // Category 1 is in neither place, so it must have given up its object.
        Assert.Equal(Vector2.zero, HeaderObject(2).anchoredPosition);
        Assert.Equal(-360f, HeaderObject(3).anchoredPosition.y);
        Assert.Null(_tree.CategoryAt(1)!.ObjectRtf);
    }

    [Fact]
    public void A_sticky_header_pins_while_its_rows_scroll_past_and_returns_when_scrolled_back()
    {
        Build(TreeCategoryType.SuspendUp);
        Init(new[] { 0, 10, 3, 3 });
        Step();
        ClickHeader(1);
        // Opening scrolls the header to the start edge: category 1 begins at 40, after the empty
        // category 0. Lying exactly on the edge is not past it, so the header still belongs to the
        // content.
        Assert.Equal(40f, _scroll.content!.anchoredPosition.y);
        Step();
        RectTransform header = HeaderObject(1);
        Assert.Same(_tree.Content, header.parent);
        // At 140 the header's own place is 100 above the viewport's top while its rows still show,
        // so it is pinned.
        _scroll.content.anchoredPosition = new Vector2(0f, 140f);
        Step();
        Assert.Same(_tree.Viewport, header.parent);
        Assert.Equal(Vector2.zero, header.anchoredPosition);
        _scroll.content.anchoredPosition = new Vector2(0f, 40f);
        Step();
        Assert.Same(_tree.Content, header.parent);
        Assert.Equal(-40f, header.anchoredPosition.y);
    }

    [Fact]
    public void A_sticky_header_closes_when_another_opens_and_goes_back_into_the_content()
    {
        Build(TreeCategoryType.SuspendUp);
        Init(new[] { 12, 2, 2, 2 }, 0);
        _scroll.content!.anchoredPosition = new Vector2(0f, 100f);
        Step();
        // Scrolled 100 down with category 0 open, its header is pinned, so closing it has to undo
        // the pinning as well as the layout.
        Assert.Same(_tree.Viewport, HeaderObject(0).parent);
        _clicks.Clear();
        _tree.SelectItem(3, -1, true, false);
        Assert.Equal(new[] { (0, -1, false), (3, -1, true) }, _clicks);
        Assert.Equal(new[] { 0f, 40f, 80f, 120f }, HeaderPositions());
        // After closing, the header may be shown in the content or have no object at all; what
        // must not remain is one left pinned in the viewport.
        Assert.True(_tree.CategoryAt(0)!.ObjectRtf == null || _tree.CategoryAt(0)!.ObjectRtf!.parent == _tree.Content);
    }

    /// <summary>
    /// Each case removes or spoils one thing Init needs and names the message expected for it. The
    /// ScrollRect is destroyed at once, so that Init, called straight afterwards, finds none.
    /// </summary>
    public static IEnumerable<object[]> BrokenScenes() => new[]
    {
        new object[] { (Action<TreeListEX>)(t => t.tmpCategoryRtf = null), "TreeListEX Init Failed! TmpCategory is NULL!" },
        new object[] { (Action<TreeListEX>)(t => t.tmpItemObjectRtf = null), "TreeListEX Init Failed! TmpItem is NULL!" },
        new object[] { (Action<TreeListEX>)(t => t.itemPerLineCount = -1), "TreeListEX Init Failed! PerLineCount is not less than 0 !" },
        new object[] { (Action<TreeListEX>)(t => Engine.Object.DestroyImmediate(t.GetComponent<ScrollRect>()!)), "TreeListEX Init Failed! ScrollRect component not found!" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_failed_initialisation_logs_and_leaves_the_tree_unusable(Action<TreeListEX> breakIt, string message)
    {
        Build(TreeCategoryType.List);
        breakIt(_tree);
        Init(new[] { 2, 2 }, 0, 0);
        Assert.True(Logged(message));
        // Calls after a failed Init must do nothing instead of throwing: no categories appear and
        // no selection is reported.
        _tree.SetItemCount(new[] { 1 });
        _tree.SelectItem(0, 0, true, true);
        Step();
        Assert.Equal(0, _tree.CategoryCount);
        Assert.Empty(_clicks);
    }

    /// <summary>The first category in the window, found by a search over the categories' places, is the one a walk
    /// from the first category finds, with hidden categories (no room) and an open one (its rows' room) among them.</summary>
    [Fact]
    public void The_first_category_in_the_window_is_found_wherever_the_list_is_scrolled()
    {
        Build(TreeCategoryType.MuiltList);
        Init(Enumerable.Repeat(3, 60).ToArray());
        // Hidden categories at the start, in a run, alone and at the very end give several
        // categories the same position, the hard case for a search by place.
        foreach (int hidden in new[] { 0, 1, 7, 8, 9, 30, 59 })
            _tree.SetCategoryActive(hidden, false);
        _tree.SelectItem(20, -1, true, false);
        Step();
        // The plain reference: it takes the first shown category that overlaps the window from s
        // to s + 400. Both ends count, so at s = 160 category 5, which spans 120 to 160, is still
        // found. With nothing in the window the answer is 0.
        int Walk(float s)
        {
            for (int k = 0; k < _tree.CategoryCount; k++)
            {
                TreeCategory c = _tree.CategoryAt(k)!;
                float extent = c.IsActive ? c.GetTotalItemSize() : 0f;
                if (c.IsActive && s <= c.LocalPos + extent && c.LocalPos <= s + 400f) return k;
            }
            return 0;
        }
        // Starts above the list and runs past its end: 53 shown headers and three open rows are
        // 2210 long, so later offsets check the fallback to 0.
        for (float s = -50f; s <= 60 * 40f + 200f; s += 7f)
            Assert.True(Walk(s) == _tree.FindShowCategoryIndex(s), $"scrolled {s}: the walk finds {Walk(s)}, the search {_tree.FindShowCategoryIndex(s)}");
    }
}
