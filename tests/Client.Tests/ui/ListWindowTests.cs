using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The extended lists in the window, driven by the scripted pointer: the inventory after a long flicked scroll,
/// the tree opening a category under its pinned header, the wheel snapping to its centre entry, and the dial
/// turning a clicked, tilted entry into its centre slot.
/// </summary>
public sealed class ListWindowTests : ListWindowRig
{
    private static readonly Color[] Colours =
    {
        new(0.8f, 0.2f, 0.2f, 1f), new(0.2f, 0.7f, 0.3f, 1f), new(0.2f, 0.3f, 0.8f, 1f),
    };
    private static readonly Color HeaderColour = new(0.9f, 0.75f, 0.2f, 1f);

    public ListWindowTests(WindowFixture window) : base(window)
    {
    }

    private static Color ColourOf(int index) => Colours[index % Colours.Length];

    /// <summary>Steps until the scroll view's inertia has died out.</summary>
    private static void Coast(ScrollRect scroll)
    {
        for (int i = 0; i < 1000 && scroll.velocity.sqrMagnitude > 1e-4f; i++) Step();
        Step(2);
    }

    [WindowFact]
    public void The_inventory_after_a_long_flicked_scroll_binds_and_draws_the_entries_that_entered()
    {
        ScrollRect scroll = ScrollView(new Vector2(600f, 400f), Vector2.zero, inertia: true);
        var list = scroll.gameObject.AddComponent<ScrollListEX>();
        list.tmpItemObjectRtf = Template(scroll.content!, new Vector2(560f, 40f));
        list.Init(10_000, -1, (item, k, _) => Fill(item.GetItemObject(), ColourOf(k), "Item " + k), null);
        Step(2);
        Assert.Equal("Item 0", LabelOf(list.RecordAt(0)!.GetItemObject()!)!.text);

        Vector2 low = ScreenPoint((RectTransform)scroll.transform, new Vector2(0f, -150f));
        for (int i = 0; i < 3; i++)
        {
            Flick(low, new Vector2(0f, 300f));
            Step(3);
        }
        Coast(scroll);

        float s = scroll.content!.anchoredPosition.y;
        Assert.True(s > 1800f, $"inertia carried the content only to {s}"); // twice what the pointer moved
        int[] expected = Enumerable.Range(0, 10_000).Where(k => k * 40f + 40f >= s && k * 40f <= s + 400f).ToArray();
        Assert.Equal(expected, list.ShownItems.Select(r => r.GetIndex()).OrderBy(k => k));
        Assert.All(list.ShownItems, r =>
        {
            Assert.Equal(r.GetIndex().ToString(), r.GetItemObject()!.name);
            Assert.Equal("Item " + r.GetIndex(), LabelOf(r.GetItemObject()!)!.text);
        });
        Assert.True(scroll.content.childCount <= 13, $"{scroll.content.childCount} entry objects for a window of 11");

        // The first whole entry and the next one draw in their own colours, near the left edge clear of the label.
        int first = (int)MathF.Ceiling(s / 40f);
        foreach (int k in new[] { first, first + 1 })
        {
            RectTransform rt = list.RecordAt(k)!.GetItemObjectRtf()!;
            AssertColour(ColourOf(k), PixelAt(ScreenPoint(rt, new Vector2(-250f, 0f))), $"entry {k}");
        }
    }

    [WindowFact]
    public void The_tree_opens_a_clicked_category_under_its_pinned_header_and_draws_its_rows()
    {
        ScrollRect scroll = ScrollView(new Vector2(500f, 400f), Vector2.zero, inertia: false);
        var tree = scroll.gameObject.AddComponent<TreeListEX>();
        tree.tmpCategoryRtf = Template(scroll.content!, new Vector2(480f, 40f));
        tree.tmpItemObjectRtf = Template(scroll.content!, new Vector2(440f, 30f));
        tree.categoryType = TreeCategoryType.FixUp;
        var opened = new List<(int Category, bool Selected)>();
        tree.Init(new[] { 4, 20, 3, 6 }, -1, -1,
            (node, c, i, _) => Fill(node.ItemObject, i < 0 ? HeaderColour : ColourOf(i), i < 0 ? "Quest line " + c : $"Quest {c}.{i}"),
            (_, c, i, sel) => { if (i < 0) opened.Add((c, sel)); });
        Step(2);
        Assert.Equal(-1, tree.OpenCategory);

        RectTransform header = tree.CategoryAt(1)!.ObjectRtf!;
        ClickAt(ScreenCentre(header));
        Step();

        Assert.Equal(new[] { (1, true) }, opened);
        Assert.Equal(1, tree.OpenCategory);
        Assert.Same(tree.Viewport, header.parent); // pinned above the scrolling rows
        // Rows of 30 from 40 down in a viewport of 400: rows 0 to 12 reach into it (12 touches its lower edge).
        Assert.Equal(Enumerable.Range(0, 13), tree.ShownItems.Select(r => r.GetIndex()).OrderBy(i => i));
        Assert.All(tree.ShownItems, r => Assert.Equal($"Quest 1.{r.GetIndex()}", LabelOf(r.ItemObject!)!.text));

        Vector2 top = ScreenPoint((RectTransform)scroll.transform, new Vector2(-220f, 180f));
        AssertColour(HeaderColour, PixelAt(top), "pinned header");
        AssertColour(ColourOf(0), PixelAt(top - new Vector2(0f, 40f)), "first row under the header");

        // Rows scrolled up pass under the pinned header, which stays on top of them.
        scroll.content!.anchoredPosition = new Vector2(0f, 75f);
        Step(2);
        AssertColour(HeaderColour, PixelAt(top), "header over the scrolled rows");
        AssertColour(ColourOf(3), PixelAt(top - new Vector2(0f, 40f)), "row 3 just under the header");
    }

    [WindowFact]
    public void The_wheel_let_go_between_two_entries_snaps_to_the_nearer_and_selects_it()
    {
        ScrollRect scroll = ScrollView(new Vector2(300f, 500f), Vector2.zero, inertia: false);
        var wheel = scroll.gameObject.AddComponent<RoundListEX>();
        wheel.tmpItemObjectRtf = Template(scroll.content!, new Vector2(260f, 90f), fade: true);
        wheel.scrollType = RoundScrollType.CenterTopToBottom;
        wheel.itemType = ListItemType.ToggleGroup;
        wheel.showItemCount = 5;
        wheel.itemSpacing = 100;
        wheel.moveSpeed = 400;
        wheel.scaleCurve = AnimationCurve.Linear(0f, 0.6f, 1f, 1f);
        var picks = new List<(int Index, bool Selected)>();
        wheel.Init(20, 0, (item, k, _) => Fill(item.GetItemObject(), ColourOf(k), "Pick " + k), (_, k, sel) => picks.Add((k, sel)));
        Step(3);
        picks.Clear();

        // Up by 330: let go 30 past entry 3's centring place, the wheel comes back onto entry 3.
        Flick(ScreenPoint((RectTransform)scroll.transform, new Vector2(0f, -100f)), new Vector2(0f, 330f), moves: 6);
        for (int i = 0; i < 300 && (wheel.IsMoving || picks.Count == 0); i++) Step();
        Step(2);

        Assert.Equal(300f, scroll.content!.anchoredPosition.y, 1);
        Assert.Equal(new[] { (0, false), (3, true) }, picks);
        Assert.Equal(3, wheel.SelectedIndex);
        RoundItem centre = wheel.RecordAt(3)!;
        Assert.Equal("Pick 3", LabelOf(centre.GetItemObject()!)!.text);
        Assert.Equal(1f, centre.GetItemObjectRtf()!.localScale.x, 2);
        Assert.True(wheel.RecordAt(1)!.GetItemObjectRtf()!.localScale.x < 0.9f, "the entries two slots out stand smaller");

        Vector2 middle = ScreenPoint((RectTransform)scroll.transform, new Vector2(-110f, 0f));
        AssertColour(ColourOf(3), PixelAt(middle), "centre entry");
    }

    [WindowFact]
    public void The_dial_turns_a_clicked_tilted_entry_into_its_centre_slot()
    {
        ScrollRect scroll = ScrollView(new Vector2(260f, 400f), Vector2.zero, inertia: false);
        RectTransform content = scroll.content!;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        // The hub stands right of the view; the entries point left from it and turn about it.
        RectTransform hub = Rect("Hub", scroll.viewport!, new Vector2(10f, 10f));
        hub.anchorMin = hub.anchorMax = new Vector2(1f, 0.5f);
        hub.anchoredPosition = new Vector2(150f, 0f);
        RectTransform template = Template(hub, new Vector2(200f, 56f), fade: true);
        template.pivot = new Vector2(1.85f, 0.5f);
        var dial = scroll.gameObject.AddComponent<CircleListEX>();
        dial.itemContent = hub;
        dial.tmpItemObjectRtf = template;
        dial.itemType = CircleItemType.ToggleGroup;
        dial.angle = 15f;
        dial.speed = 600f;
        var picks = new List<(int Index, bool Selected)>();
        dial.Init(12, 0, (item, k, _) => Fill(item.GetItemObject(), ColourOf(k), "Month " + k), (_, k, sel) => picks.Add((k, sel)));
        Step(3);
        picks.Clear();
        RectTransform two = dial.RecordAt(2)!.GetItemObjectRtf()!;
        Assert.Equal(30f, two.localEulerAngles.z, 1); // two slots round, tilted

        ClickAt(ScreenCentre(two));
        for (int i = 0; i < 300 && (dial.IsMoving || picks.Count == 0); i++) Step();
        Step(2);

        Assert.Equal(new[] { (0, false), (2, true) }, picks);
        Assert.Equal(112f, content.anchoredPosition.y, 1);
        Assert.Equal("Month 2", LabelOf(two.gameObject)!.text);
        // Left in the centre slot, clear of the label in the entry's middle.
        Vector2 slot = ScreenPoint((RectTransform)scroll.transform, new Vector2(-75f, 0f));
        AssertColour(ColourOf(2), PixelAt(slot), "centre slot");
    }
}
