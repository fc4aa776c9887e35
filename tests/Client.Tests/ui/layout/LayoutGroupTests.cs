/*
 * Checks where the layout groups place their children and how the screen adapters scale, with
 * positions worked out for fixed sizes. Children fills a group with active children and adds two
 * that a layout must skip, and returns just the active ones, so an index in the expected values is
 * a layout slot. Panel builds on it for the activity buttons, whose show and hide animations are
 * then advanced with Runtime.Step. The other groups and the adapters are built directly in their
 * tests. Runtime state is static, so it is reset before and after each test.
 */
using Engine;

namespace Client.Tests.UI.Layout;

/// <summary>
/// The layout groups and the screen adaptation on a headless canvas. The panel fixture has active children with their
/// parts and fade groups, plus an inactive child and a child without a rect transform, which every layout skips.
/// </summary>
public sealed class LayoutGroupTests : IDisposable
{
    private readonly Canvas _canvas;

    public LayoutGroupTests()
    {
        // Objects and screen settings from an earlier test would otherwise leak into this one, so
        // both resets come before the canvas is created.
        Runtime.Reset();
        GlobalObject.ResetForTests();
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The object is created with a RectTransform because the cast below would throw on a plain
    /// Transform.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A group of <paramref name="count"/> active children, an inactive one in the middle and a plain object at the end.</summary>
    private List<RectTransform> Children(Transform group, int count, bool parts = false)
    {
        var used = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            // The inactive child sits between the first and second active ones, so a layout that
            // counted it would shift every later slot. Groups of fewer than two children do not
            // get one.
            if (i == 1) Rect("Sleeping", group, new Vector2(10f, 10f)).gameObject.SetActive(false);
            RectTransform rt = Rect("Child" + i, group, new Vector2(10f, 10f));
            if (parts)
            {
                rt.gameObject.AddComponent<CanvasGroup>();
                foreach (string p in new[] { "Btn", "EffectNode", "ArrowNode" }) Rect(p, rt, new Vector2(10f, 10f));
            }
            used.Add(rt);
        }
        new GameObject("Plain").transform.SetParent(group, false);
        return used;
    }

    private static bool PartsOn(RectTransform rt) =>
        new[] { "Btn", "EffectNode", "ArrowNode" }.All(p => rt.Find(p)!.gameObject.activeSelf);

    /// <summary>
    /// Returns the children in slot order. The panel fills from the last sibling to the first, so
    /// the list is reversed and ByK[0] is the last child. The resident number is set before the
    /// layout because it decides which buttons stay visible.
    /// </summary>
    private (ActivityPanelLayoutGroup Panel, List<RectTransform> ByK) Panel(int resident = 3)
    {
        RectTransform root = Rect("Panel", _canvas.transform, new Vector2(500f, 100f));
        List<RectTransform> children = Children(root, 5, parts: true);
        var panel = root.gameObject.AddComponent<ActivityPanelLayoutGroup>();
        panel.SetResidentNum(resident);
        children.Reverse();
        panel.CalculateLayout();
        return (panel, children);
    }

    /// <summary>
    /// Slots are 100 apart going left. With three residents the last resident slot is at -200, and
    /// slots 3 and 4 wait there at alpha 0, ignoring clicks and with their parts off.
    /// </summary>
    [Fact]
    public void A_hidden_panel_stacks_the_non_resident_buttons_on_the_last_resident_slot_transparent_and_inert()
    {
        (_, List<RectTransform> byK) = Panel();
        Assert.Equal(new[] { 0f, -100f, -200f, -200f, -200f }, byK.Select(c => c.anchoredPosition.x));
        for (int k = 0; k < 5; k++)
        {
            CanvasGroup g = byK[k].GetComponent<CanvasGroup>()!;
            Assert.Equal(k < 3 ? 1f : 0f, g.alpha);
            Assert.Equal(k < 3, g.blocksRaycasts);
            Assert.Equal(k < 3, PartsOn(byK[k]));
        }
    }

    [Fact]
    public void Showing_slides_and_fades_the_others_in_and_turns_their_effects_on_only_at_the_end()
    {
        (ActivityPanelLayoutGroup panel, List<RectTransform> byK) = Panel();
        panel.Show();
        // The buttons accept clicks and show "Btn" as soon as Show is called, before any frame has
        // run; the effect nodes wait for the end of the slide.
        Assert.True(byK[3].GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.True(byK[3].Find("Btn")!.gameObject.activeSelf);
        Runtime.Step(0.25f);
        // Partway through, the button lies strictly between its start at -200 and its slot at
        // -400. The next step, to 0.55 s, takes it past the end.
        Assert.InRange(byK[4].anchoredPosition.x, -399f, -201f);
        Assert.False(byK[4].Find("EffectNode")!.gameObject.activeSelf);
        Runtime.Step(0.3f);
        Assert.Equal(-300f, byK[3].anchoredPosition.x, 3);
        Assert.Equal(-400f, byK[4].anchoredPosition.x, 3);
        Assert.Equal(1f, byK[4].GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.True(PartsOn(byK[3]) && PartsOn(byK[4]));
        // A resident button does not move during the show.
        Assert.Equal(-100f, byK[1].anchoredPosition.x);
    }

    /// <summary>
    /// Hide arrives 0.2 s into the show. The loop then runs 0.8 s, long enough for the show's own
    /// completion to have come due; had that still acted, it would have turned the effects back on.
    /// </summary>
    [Fact]
    public void Hiding_during_a_show_wins_and_the_stale_show_completion_does_nothing()
    {
        (ActivityPanelLayoutGroup panel, List<RectTransform> byK) = Panel();
        panel.Show();
        Runtime.Step(0.2f);
        panel.Hide();
        Assert.False(byK[3].GetComponent<CanvasGroup>()!.blocksRaycasts);
        for (int i = 0; i < 8; i++) Runtime.Step(0.1f);
        Assert.Equal(-200f, byK[3].anchoredPosition.x, 3);
        Assert.Equal(-200f, byK[4].anchoredPosition.x, 3);
        Assert.Equal(0f, byK[4].GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.False(byK[4].Find("Btn")!.gameObject.activeSelf);
        Assert.False(byK[4].Find("EffectNode")!.gameObject.activeSelf);
    }

    /// <summary>
    /// With zero residents the formula for the last resident slot would give index -1, or +100. The
    /// stack must stay at slot 0 instead.
    /// </summary>
    [Fact]
    public void With_no_resident_buttons_hidden_ones_all_stack_at_zero()
    {
        (_, List<RectTransform> byK) = Panel(resident: 0);
        Assert.All(byK, c => Assert.Equal(0f, c.anchoredPosition.x));
        Assert.All(byK, c => Assert.Equal(0f, c.GetComponent<CanvasGroup>()!.alpha));
    }

    /// <summary>
    /// Missing parts and fade groups lead to a warning but must not stop the layout.
    /// </summary>
    [Fact]
    public void A_button_without_its_parts_or_fade_group_is_still_placed()
    {
        RectTransform root = Rect("Panel", _canvas.transform, new Vector2(500f, 100f));
        List<RectTransform> bare = Children(root, 4);
        var panel = root.gameObject.AddComponent<ActivityPanelLayoutGroup>();
        panel.CalculateLayout();
        panel.Show();
        for (int i = 0; i < 6; i++) Runtime.Step(0.1f);
        // This list is not reversed, so bare[0] is the first sibling and takes the last of four
        // slots, 3 × -100.
        Assert.Equal(-300f, bare[0].anchoredPosition.x, 3);
        Assert.True(Debug.Contains(LogType.Warning, "has no"));
    }

    /// <summary>
    /// Slots are 100 long with a spacing of 10, so centres fall at 50, 160 and 270, and downwards
    /// as negative values for the vertical type. The group's length is 3 × 100 + 2 × 10 = 320.
    /// </summary>
    [Theory]
    [InlineData(CustomLayoutType.Horizontal, new[] { 50f, 160f, 270f }, 320f, 100f)]
    [InlineData(CustomLayoutType.Vertical, new[] { -50f, -160f, -270f }, 100f, 320f)]
    public void The_custom_group_lays_out_once_late_after_a_request(CustomLayoutType type, float[] along, float w, float h)
    {
        RectTransform root = Rect("Group", _canvas.transform, new Vector2(1f, 1f));
        List<RectTransform> children = Children(root, 3);
        var group = root.gameObject.AddComponent<CustomLayoutGroup>();
        group.LayoutType = type;
        group.Spacing = 10f;
        group.NeedResizeSelf = true;
        Runtime.Step(0.02f);
        // Setting the properties alone does not trigger a layout; a frame passes and the children
        // have not moved.
        Assert.All(children, c => Assert.Equal(Vector2.zero, c.anchoredPosition));
        group.CalculateLayout();
        Runtime.Step(0.02f);
        Vector2[] expected = along.Select(v => type == CustomLayoutType.Horizontal ? new Vector2(v, 0f) : new Vector2(0f, v)).ToArray();
        Assert.Equal(expected, children.Select(c => c.anchoredPosition));
        Assert.Equal(new Vector2(w, h), root.sizeDelta);
        // A position changed after the layout survives the next frame, which shows that one
        // request gives one layout and not one per frame.
        children[0].anchoredPosition = new Vector2(7f, 7f);
        Runtime.Step(0.02f);
        Assert.Equal(new Vector2(7f, 7f), children[0].anchoredPosition);
    }

    /// <summary>
    /// The length equals the last centre plus half a slot, as in 270 + 50 = 320. With no children
    /// just the 50 remains, while the other side keeps its full 100.
    /// </summary>
    [Fact]
    public void An_empty_custom_group_resizes_to_half_a_slot()
    {
        RectTransform root = Rect("Group", _canvas.transform, new Vector2(1f, 1f));
        var group = root.gameObject.AddComponent<CustomLayoutGroup>();
        group.NeedResizeSelf = true;
        group.CalculateLayout();
        Runtime.Step(0.02f);
        Assert.Equal(new Vector2(50f, 100f), root.sizeDelta);
    }

    /// <summary>
    /// Each child is 80 × 100. At full height six rows fit, and the spare 720 - 600 = 120 over five
    /// gaps gives 24: rows are 124 apart, and the seventh child starts a new column at -40 - (80 +
    /// 24) = -144. With a single row the gap is 6, so columns are 86 apart.
    /// </summary>
    public static TheoryData<float, int, Vector2[]> FunctionCases => new()
    {
        // padding top, children, expected positions
        { 0f, 7, new[] { new Vector2(-40f, 74f), new Vector2(-40f, -50f), new Vector2(-40f, -174f), new Vector2(-40f, -298f),
            new Vector2(-40f, -422f), new Vector2(-40f, -546f), new Vector2(-144f, 74f) } },
        // One row fits: the smallest gap, one child per column.
        { 600f, 2, new[] { new Vector2(-40f, 56f), new Vector2(-126f, 56f) } },
        // No row fits: still one row rather than a division by zero.
        { 700f, 2, new[] { new Vector2(-40f, 56f), new Vector2(-126f, 56f) } },
    };

    [Theory]
    [MemberData(nameof(FunctionCases))]
    public void The_function_group_fills_columns_right_to_left_to_the_main_ui_height(float paddingTop, int count, Vector2[] expected)
    {
        RectTransform root = Rect("Functions", _canvas.transform, new Vector2(100f, 720f));
        List<RectTransform> children = Children(root, count);
        var group = root.gameObject.AddComponent<FunctionLayoutGroup>();
        group.Size = new Vector2(80f, 100f);
        group.PaddingTop = paddingTop;
        // No layout is requested here; the group places its children by itself within its first
        // frame.
        Runtime.Step(0.02f);
        // The height stays 720 in each case, so the top padding reduces the room for rows and not
        // this value.
        Assert.Equal(720f, group.MainUIHeight);
        for (int k = 0; k < count; k++)
        {
            Assert.Equal(expected[k].x, children[k].anchoredPosition.x, 3);
            Assert.Equal(expected[k].y, children[k].anchoredPosition.y, 3);
        }
    }

    /// <summary>
    /// At 2340 × 1080 the visible width in 720-high units is 1560, and 1560 / 1280 = 1.21875. At
    /// 1024 × 768 the height is short: 1280 wide needs 960 high, and 960 / 720 ≈ 1.333. An image of
    /// zero width keeps scale 1, which avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1280f, 720f, 1.21875f)]
    [InlineData(1024, 768, 1280f, 720f, 1.3333334f)]
    [InlineData(1280, 720, 640f, 720f, 2f)]
    [InlineData(1280, 720, 0f, 720f, 1f)]
    public void The_full_screen_image_covers_the_design_screen(int sw, int sh, float w, float h, float scale)
    {
        // The resolution has to be set before the component is added, because the scale is applied
        // on adding it, without a frame.
        Screen.SetResolution(sw, sh, false);
        RectTransform rt = Rect("Backdrop", _canvas.transform, new Vector2(w, h));
        rt.gameObject.AddComponent<FullScreenImage>();
        Assert.Equal(scale, rt.localScale.x, 4);
        Assert.Equal(rt.localScale.x, rt.localScale.z);
    }

    /// <summary>
    /// At 1024 × 768 the screen is 960 wide for a height of 720, so a 1280 wide element shrinks to
    /// 960 / 1280 = 0.75. Screens as wide or wider leave it at 1; it is never enlarged in these
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0.75f)]
    [InlineData(1440, 720, 1f)]
    [InlineData(1280, 720, 1f)]
    public void The_adapter_shrinks_an_element_wider_than_the_screen(int sw, int sh, float scale)
    {
        Screen.SetResolution(sw, sh, false);
        RectTransform rt = Rect("Screen", _canvas.transform, new Vector2(1280f, 720f));
        rt.gameObject.AddComponent<UIAdapter>();
        // Unlike the full-screen image, the adapter has not scaled yet at this point and needs a
        // frame to do so.
        Assert.Equal(1f, rt.localScale.x);
        Runtime.Step(0.02f);
        Assert.Equal(scale, rt.localScale.x, 4);
    }
}
