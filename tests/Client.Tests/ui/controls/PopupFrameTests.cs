/*
 * Tests where a popup places its frame, when it closes and what it hands on to the controls behind
 * it. Build sets up the scene and steps one frame, after which the popup has hidden itself, so
 * each test opens it again with PopupTip or PopupMenu. Pointer tests step another frame before
 * pressing. The close callback and the button below write to one log, whose order shows that
 * closing comes before the click.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>
/// The popup over a headless canvas: a button with a label under it, and the popup (mask and frame, the frame's item
/// on the layer "Tips") above it, driven by the scripted mouse.
/// </summary>
public sealed class PopupFrameTests : ControlRig
{
    private const int TipsLayer = 8;
    private readonly List<string> _log = new();
    private CanvasScaler _scaler = null!;

    /// <summary>
    /// The button is made before the popup, so the popup's full-screen mask lies over it and
    /// receives the pointer first. The button covers screen points 140..340 × 320..400. Only the
    /// item inside the frame is on the Tips layer; mask and frame stay on the canvas layer.
    /// </summary>
    private PopupFrame Build()
    {
        TagManager.DefineLayer(TipsLayer, "Tips");
        _scaler = Canvas.gameObject.AddComponent<CanvasScaler>();
        _scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        Button under = ButtonAt("Under", Canvas.transform, new Vector2(-400f, 0f), new Vector2(200f, 80f));
        under.onClick.AddListener(() => _log.Add("click"));
        Rect("Label", under.transform, new Vector2(100f, 40f)).gameObject.AddComponent<Image>();
        RectTransform root = Fill(Rect("Popup", Vector2.zero));
        Fill(Rect("Mask", root, Vector2.zero)).gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.2f);
        RectTransform frame = Rect("Frame", root, Vector2.zero);
        RectTransform item = Fill(Rect("Item", frame, Vector2.zero));
        item.gameObject.layer = TipsLayer;
        item.gameObject.AddComponent<Image>();
        PopupFrame popup = root.gameObject.AddComponent<PopupFrame>();
        popup.SetPointerOutSideCloseCallBack(() => _log.Add("close"));
        Step(0.02f);
        return popup;
    }

    /// <summary>
    /// Anchors on the parent's corners with a zero size delta make the rectangle follow the
    /// parent's size, so the item grows with the frame when a menu or tip resizes it.
    /// </summary>
    private static RectTransform Fill(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return rt;
    }

    /// <summary>
    /// Expand divides the screen by the smaller ratio: 2400 × 1080 gives min(1.875, 1.5) = 1.5,
    /// hence 1600 × 720. On 1024 × 768 it gives 0.8, hence 1280 × 960. Matching height fully gives
    /// 960 × 720, a match of 0.5 gives the Expand result and no blend, and Shrink stays at 1280 ×
    /// 720. The base line keeps its proportion to the height: 150 of 720, 200 of 960.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, CanvasScaler.ScreenMatchMode.Expand, 0f, 1600f, 720f, 150)]
    [InlineData(1024, 768, CanvasScaler.ScreenMatchMode.Expand, 0f, 1280f, 960f, 200)]
    [InlineData(1280, 720, CanvasScaler.ScreenMatchMode.Expand, 0f, 1280f, 720f, 150)]
    [InlineData(1024, 768, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 960f, 720f, 150)]
    [InlineData(1024, 768, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1280f, 960f, 200)]
    [InlineData(2400, 1080, CanvasScaler.ScreenMatchMode.Shrink, 0f, 1280f, 720f, 150)]
    public void The_design_size_and_base_line_follow_the_canvas_scaler(int sw, int sh, CanvasScaler.ScreenMatchMode mode, float match,
        float w, float h, int baseLine)
    {
        PopupFrame popup = Build();
        _scaler.screenMatchMode = mode;
        _scaler.matchWidthOrHeight = match;
        Screen.SetResolution(sw, sh, false);
        // The scaler mode and the screen size were changed after Build, so the design size is
        // computed again before it is read.
        popup.SetScaler();
        Assert.Equal(w, popup.Scaler.x, 2);
        Assert.Equal(h, popup.Scaler.y, 2);
        Assert.Equal(baseLine, popup.BaseLine);
    }

    /// <summary>
    /// Hiding does not lose the frame: its rectangle has been found by then and stays available.
    /// </summary>
    [Fact]
    public void The_popup_hides_itself_on_its_first_frame()
    {
        PopupFrame popup = Build();
        Assert.False(popup.gameObject.activeSelf);
        Assert.NotNull(popup.FrameRect);
    }

    /// <summary>
    /// The frame is anchored and pivoted at its top centre, so y is the negative gap above it. At
    /// height 300 the gap is the base line of 150. At height 500 it is (720 - 500) / 2 = 110, which
    /// leaves equal space above and below.
    /// </summary>
    [Theory]
    [InlineData(400f, 300f, -150f)]
    [InlineData(400f, 500f, -110f)]
    public void A_tip_hangs_one_base_line_below_the_top_or_centres_when_too_tall(float w, float h, float y)
    {
        PopupFrame popup = Build();
        popup.PopupTip(w, h);
        RectTransform f = popup.FrameRect!;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(new Vector2(0.5f, 1f), f.anchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), f.pivot);
        Assert.Equal(new Vector2(w, h), f.sizeDelta);
        Assert.Equal(new Vector2(0f, y), f.anchoredPosition);
    }

    /// <summary>
    /// The anchor is the bottom left and the pivot the top centre, so cx is the frame's middle and
    /// top its upper edge. For the touch (1200, 100), 300 to the right would pass 1280 and 200 down
    /// would pass 0, so the frame spans 900..1200 × 100..300. In the fourth row 1280 - 1000 = 280
    /// becomes the middle.
    /// </summary>
    [Theory]
    [InlineData(100f, 600f, 300f, 200f, false, 250f, 600f)] // below the touch, to its right
    [InlineData(1200f, 100f, 300f, 200f, false, 1050f, 300f)] // above the touch, to its left
    [InlineData(100f, 600f, 300f, 200f, true, 250f, 800f)] // forced up, off the top
    [InlineData(500f, 300f, 1000f, 500f, false, 280f, 720f)] // neither side fits: one width from the right; flush top
    [InlineData(700f, 400f, 1000f, 500f, false, 1000f, 500f)] // neither side fits: one width from the left; flush bottom
    public void A_menu_is_placed_beside_the_touch_by_the_placement_rules(float x, float y, float w, float h, bool up, float cx, float top)
    {
        PopupFrame popup = Build();
        popup.PopupMenu(x, y, w, h, up);
        RectTransform f = popup.FrameRect!;
        Assert.Equal(Vector2.zero, f.anchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), f.pivot);
        Assert.Equal(cx, f.anchoredPosition.x, 3);
        Assert.Equal(top, f.anchoredPosition.y, 3);
    }

    [Theory]
    [InlineData(240f, 360f)] // on the button
    [InlineData(240f, 365f)] // on the button's label, which takes no submit: the button gets it
    public void A_release_outside_hides_calls_back_then_submits_to_the_control_under_it(float x, float y)
    {
        // The menu covers 640..940 × 160..360, well clear of the button, so the release counts as
        // outside.
        PopupFrame popup = Build();
        popup.PopupMenu(640f, 360f, 300f, 200f);
        Step(0.02f);
        ClickAt(new Vector2(x, y));
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(new[] { "close", "click" }, _log);
    }

    [Fact]
    public void A_release_on_tips_content_counts_as_inside_and_the_close_switch_keeps_it_open()
    {
        PopupFrame popup = Build();
        popup.PopupMenu(640f, 360f, 300f, 200f);
        Step(0.02f);
        // This is the middle of the menu, over the item on the Tips layer.
        ClickAt(new Vector2(790f, 260f));
        Assert.True(popup.gameObject.activeSelf);
        // With the switch off, an outside release is swallowed whole: no hiding, no close callback
        // and no click on the button.
        popup.SetOutSizeClose(false);
        ClickAt(new Vector2(240f, 360f));
        Assert.True(popup.gameObject.activeSelf);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_release_where_nothing_lies_under_the_pointer_still_closes()
    {
        PopupFrame popup = Build();
        popup.PopupMenu(640f, 360f, 300f, 200f);
        // The handler is called directly with a new event that carries no raycast result, a case
        // the scripted mouse cannot produce under the full-screen mask.
        Step(0.02f);
        ((IPointerUpHandler)popup).OnPointerUp(new PointerEventData(EventSystem.current));
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(new[] { "close" }, _log);
    }

    [Fact]
    public void A_drag_outside_the_frame_is_passed_to_the_scroll_view_beneath_and_its_release_submits_nothing()
    {
        PopupFrame popup = Build();
        RectTransform view = Rect("List", new Vector2(300f, 300f));
        view.anchoredPosition = new Vector2(-300f, 0f);
        // Moved to the bottom of the canvas, the list lies beneath the button and the popup, so
        // the drag can reach it only by being passed on.
        view.SetSiblingIndex(0);
        view.gameObject.AddComponent<Image>();
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        // Without inertia and bounds the content moves exactly as far as the pointer, which makes
        // the distance below predictable.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.content = Rect("Content", view, new Vector2(300f, 900f));
        scroll.viewport = view;
        // The menu opens at 900..1200 × 400..600, away from the whole drag path.
        popup.PopupMenu(900f, 600f, 300f, 200f);
        Step(0.02f);
        Press(new Vector2(300f, 220f));
        for (int i = 1; i <= 5; i++) MoveTo(new Vector2(300f, 220f + 20f * i)); // ends over the button
        Assert.True(popup.IsDragging);
        // The drag begins past the threshold, 20 px up, and follows the pointer from there.
        Assert.Equal(80f, scroll.content!.anchoredPosition.y, 0);
        Release();
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(popup.IsDragging);
        // The close callback runs twice in this gesture, and no click follows although the release
        // is over the button.
        Assert.Equal(new[] { "close", "close" }, _log);
    }

    [Fact]
    public void A_drag_on_a_carousel_slot_reaches_its_drag_forwarder_through_the_item_on_top_of_it()
    {
        PopupFrame popup = Build();
        RectTransform slot = Rect("Slot", new Vector2(200f, 200f));
        slot.anchoredPosition = new Vector2(-300f, 0f);
        slot.SetSiblingIndex(0);
        slot.gameObject.AddComponent<Image>();
        DragRecorder forwarder = slot.gameObject.AddComponent<DragRecorder>();
        // The item covers the slot completely but handles no drag, so the event has to climb to
        // the recorder on its parent.
        Rect("Item", slot, new Vector2(200f, 200f)).gameObject.AddComponent<Image>();
        popup.PopupMenu(900f, 600f, 300f, 200f);
        Step(0.02f);
        Press(new Vector2(300f, 260f));
        for (int i = 1; i <= 3; i++) MoveTo(new Vector2(300f + 20f * i, 260f));
        Release();
        // Begin past the threshold, a drag for each move from there, and one end at the release.
        Assert.Equal(new[] { "begin", "drag", "drag", "drag", "end" }, forwarder.Events);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(popup.IsDragging);
    }

    [Fact]
    public void A_drag_that_starts_on_tips_content_is_not_passed_on()
    {
        PopupFrame popup = Build();
        popup.PopupMenu(640f, 360f, 300f, 200f);
        popup.SetOutSizeClose(false);
        Step(0.02f);
        // Press and moves stay between y 260 and 320 at x 790, inside the menu's 640..940 ×
        // 160..360, so the whole gesture belongs to the popup's content.
        Press(new Vector2(790f, 260f));
        for (int i = 1; i <= 3; i++) MoveTo(new Vector2(790f, 260f + 20f * i));
        Release();
        Assert.Empty(_log);
        Assert.True(popup.gameObject.activeSelf);
    }
}
