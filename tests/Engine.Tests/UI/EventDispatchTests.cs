/*
 * Drives the event system with injected mouse and touch input and checks which object gets which
 * event, and in what order. The constructor builds a canvas with a list that records drags and,
 * inside it, an item that records presses, so a press on the item can become a drag of the list.
 * The recorders append to the static EventJournal, which the order tests compare with exact
 * sequences. The touch test runs a frame after each injection so that the phases are seen one by
 * one.
 */
namespace Engine.Tests.UI;

/// <summary>Pointer events through a scripted mouse and fingers: order, targets, clicks cancelled by drags, raycast filters.</summary>
public sealed class EventDispatchTests : UITestBase
{
    private readonly Canvas _canvas;
    private readonly RectTransform _list;
    private readonly Image _item;

    public EventDispatchTests()
    {
        // The journal is static and outlives the test object, which xUnit creates anew for each
        // case, so entries of an earlier test must go first.
        EventJournal.Entries.Clear();
        _canvas = OverlayCanvas();
        _list = Rect("List", _canvas.transform, new Vector2(400f, 400f));
        Add<DragRecorder>(_list);
        _item = Box("Item", _list, new Vector2(200f, 100f));
        _item.gameObject.AddComponent<PressRecorder>();
        Frame();
    }

    private Vector2 ItemCentre => ScreenCentre(_item.rectTransform);

    [Fact]
    public void A_drag_past_the_threshold_from_an_item_gives_the_list_the_drag_and_the_item_its_release_without_a_click()
    {
        Vector2 p = ItemCentre;
        Press(p);
        // The press goes to the item, while the potential drag goes to the list, the nearest
        // ancestor that handles drags.
        Assert.Equal(new[] { "Item:down", "List:init" }, EventJournal.Entries);

        MoveTo(p + new Vector2(0f, 5f)); // within the 10 pixel threshold: nothing
        Assert.Equal(2, EventJournal.Entries.Count);

        MoveTo(p + new Vector2(0f, 30f));
        MoveTo(p + new Vector2(0f, 40f));
        Release();
        // Crossing the threshold sends begin, then takes the press away from the item, then sends
        // the first drag, all for the 30 pixel move. The 40 pixel move adds the second drag. The
        // release has just the end left to send, since the item was already let go.
        Assert.Equal(new[] { "Item:down", "List:init", "List:begin", "Item:up", "List:drag", "List:drag", "List:end" }, EventJournal.Entries);
    }

    [Fact]
    public void A_press_and_release_in_place_clicks_the_item_and_begins_no_drag()
    {
        Click(ItemCentre);
        // The init entry appears although no drag follows, because it is sent with the press.
        Assert.Equal(new[] { "Item:down", "List:init", "Item:up", "Item:click" }, EventJournal.Entries);
    }

    [Fact]
    public void A_release_after_dragging_the_pressed_object_itself_sends_up_then_end_drag_and_no_click()
    {
        _item.gameObject.AddComponent<DragRecorder>();
        Vector2 p = ItemCentre;
        Press(p);
        MoveTo(p + new Vector2(20f, 0f));
        Release();
        // Here one object holds both press and drag, so its up waits for the real release instead
        // of following the begin.
        Assert.Equal(new[] { "Item:down", "Item:init", "Item:begin", "Item:drag", "Item:up", "Item:end" }, EventJournal.Entries);
    }

    [Fact]
    public void Every_enabled_handler_on_the_target_object_receives_the_event_and_a_disabled_one_does_not()
    {
        DragRecorder second = Add<DragRecorder>(_list);
        second.Tag = "#2";
        DragRecorder off = Add<DragRecorder>(_list);
        off.Tag = "#off";
        off.enabled = false;
        Vector2 p = ItemCentre;
        Press(p);
        MoveTo(p + new Vector2(0f, 30f));
        Assert.Contains("List:begin", EventJournal.Entries);
        Assert.Contains("List#2:begin", EventJournal.Entries);
        // The tag sits between name and kind, so the second recorder writes List#2:begin. The
        // disabled one must be missing from the whole journal, its init included.
        Assert.DoesNotContain(EventJournal.Entries, e => e.Contains("#off"));
    }

    [Fact]
    public void A_button_under_a_drag_is_not_clicked_but_a_still_press_clicks_it()
    {
        Button button = _item.gameObject.AddComponent<Button>();
        button.targetGraphic = _item;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Vector2 p = ItemCentre;

        Press(p);
        MoveTo(p + new Vector2(0f, 50f));
        Release();
        Assert.Equal(0, clicks);

        // A still press afterwards shows that the cancelled one left nothing behind that blocks
        // later clicks.
        Click(p);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_release_outside_the_pressed_object_does_not_click()
    {
        var button = _item.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _item.gameObject.GetComponent<PressRecorder>()!.enabled = false;
        Vector2 p = ItemCentre;
        Press(p);
        // The list takes the drag; without moving past the threshold the click would still be cancelled by the release elsewhere.
        Release(p + new Vector2(0f, 150f));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_raycast_gives_the_topmost_graphic_first_and_skips_deactivated_ones_at_once()
    {
        // Created after the item under the same parent, so it draws above it, and centred, so it
        // covers the tested point.
        Image cover = Box("Cover", _list, new Vector2(50f, 50f));
        Frame();
        List<RaycastResult> hits = EventSystem.current.RaycastAll(ItemCentre);
        Assert.Equal(new[] { "Cover", "Item" }, hits.Select(h => h.gameObject!.name));
        Assert.True(hits[0].depth > hits[1].depth);

        // No frame runs between this call and the next raycast, so the raycast itself must notice
        // the inactive object.
        cover.gameObject.SetActive(false);
        Assert.Equal(new[] { "Item" }, EventSystem.current.RaycastAll(ItemCentre).Select(h => h.gameObject!.name));
    }

    /// <summary>
    /// Each name must match a case in the switch below; an unmatched one changes nothing, and the
    /// test then fails because the item is still hit.
    /// </summary>
    public static TheoryData<string> Filters => new() { "fade group", "rect clip", "mask", "raycast target off", "alpha hit test" };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_raycast_filter_on_the_graphic_or_an_ancestor_turns_the_hit_away(string filter)
    {
        Vector2 p = ItemCentre;
        // Without this baseline the final check could pass for a point that never hit anything.
        Assert.Single(EventSystem.current.RaycastAll(p));
        switch (filter)
        {
            case "fade group":
                Add<CanvasGroup>(_list).blocksRaycasts = false;
                break;
            case "rect clip":
                // A clip that covers only the left part of the item: the centre lies outside it.
                RectTransform clip = Rect("Clip", _canvas.transform, new Vector2(50f, 400f), new Vector2(-150f, 0f));
                Add<RectMask2D>(clip);
                // The clip spans x from -175 to -125 around the canvas centre. Keeping the world
                // position on reparenting leaves the item's centre at 0, outside that span.
                _list.SetParent(clip, true);
                break;
            case "mask":
                Image m = Box("Mask", _canvas.transform, new Vector2(50f, 400f), new Vector2(-150f, 0f));
                m.raycastTarget = false;
                m.gameObject.AddComponent<Mask>();
                _list.SetParent(m.transform, true);
                break;
            case "raycast target off":
                _item.raycastTarget = false;
                break;
            case "alpha hit test":
                var tex = new Texture2D(4, 4, TextureFormat.RGBA32, false);
                // White pixels with alpha 0 lie below the 0.5 threshold set further down, so the
                // image refuses the point wherever it is sampled.
                tex.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 0), 16).ToArray());
                tex.Apply();
                _item.sprite = Sprite.Create(tex, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
                _item.alphaHitTestMinimumThreshold = 0.5f;
                break;
        }
        Frame();
        Assert.DoesNotContain(EventSystem.current.RaycastAll(p), h => h.gameObject!.name == "Item");
    }

    /// <summary>A graphic that draws nothing, only takes hits.</summary>
    public sealed class BlankArea : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
    }

    [Fact]
    public void A_registered_graphic_that_draws_nothing_is_still_hit()
    {
        // Placed at x 350 to 450, clear of the list that ends at 200, so that Single can expect
        // one hit.
        BlankArea blank = Add<BlankArea>(Rect("Blank", _canvas.transform, new Vector2(100f, 100f), new Vector2(400f, 0f)));
        Frame();
        Assert.Contains(blank, GraphicRegistry.GetGraphicsForCanvas(_canvas));
        Assert.Equal(0, blank.BuiltMesh!.vertexCount);
        Assert.Equal("Blank", EventSystem.current.RaycastAll(ScreenCentre(blank.rectTransform)).Single().gameObject!.name);
        blank.enabled = false;
        Assert.DoesNotContain(blank, GraphicRegistry.GetGraphicsForCanvas(_canvas));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_over_the_object_and_its_ancestors()
    {
        Add<HoverRecorder>(_list);
        _item.gameObject.AddComponent<HoverRecorder>();
        MoveTo(ItemCentre);
        // The nearest object comes first, then its ancestor; leaving uses the same order.
        Assert.Equal(new[] { "Item:enter", "List:enter" }, EventJournal.Entries);
        EventJournal.Entries.Clear();
        MoveTo(new Vector2(5f, 5f));
        Assert.Equal(new[] { "Item:exit", "List:exit" }, EventJournal.Entries);
    }

    [Fact]
    public void Fingers_drive_the_same_events_as_the_mouse()
    {
        Vector2 p = ItemCentre;
        Input.InjectTouch(3, p);
        Frame();
        Input.InjectTouch(3, p + new Vector2(0f, 40f));
        Frame();
        Input.InjectTouchEnd(3);
        Frame();
        // One move past the threshold gives one drag entry, where the mouse test with two such
        // moves has two.
        Assert.Equal(new[] { "Item:down", "List:init", "List:begin", "Item:up", "List:drag", "List:end" }, EventJournal.Entries);
        Assert.False(EventSystem.current.IsPointerOverGameObject(3));
    }

    [Fact]
    public void Handler_lookup_finds_the_nearest_handler_upward_and_answers_for_one_object_only()
    {
        // GetEventHandler climbs from the item to the list, whereas CanHandleEvent looks at the
        // given object alone.
        Assert.Same(_list.gameObject, ExecuteEvents.GetEventHandler<IDragHandler>(_item.gameObject));
        Assert.Same(_item.gameObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(_item.gameObject));
        Assert.False(ExecuteEvents.CanHandleEvent<IDragHandler>(_item.gameObject));
        Assert.True(ExecuteEvents.CanHandleEvent<IDragHandler>(_list.gameObject));
        Assert.Null(ExecuteEvents.GetEventHandler<IScrollHandler>(_item.gameObject));

        var data = new PointerEventData(EventSystem.current);
        Assert.Same(_list.gameObject, ExecuteEvents.ExecuteHierarchy(_item.gameObject, data, ExecuteEvents.beginDragHandler));
        Assert.Equal(new[] { "List:begin" }, EventJournal.Entries);
    }

    [Fact]
    public void Submit_sent_by_code_with_a_pointer_event_presses_a_button()
    {
        Button button = _item.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.True(ExecuteEvents.Execute(_item.gameObject, new PointerEventData(EventSystem.current), ExecuteEvents.submitHandler));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_event_trigger_runs_its_entries_for_every_kind()
    {
        EventTrigger trigger = _item.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        foreach (EventTriggerType kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick, EventTriggerType.Scroll })
        {
            var entry = new EventTrigger.Entry { eventID = kind };
            // The loop variable is new in each pass, so each listener keeps its own kind.
            entry.callback.AddListener(_ => seen.Add(kind.ToString()));
            trigger.triggers.Add(entry);
        }
        Click(ItemCentre);
        Input.InjectScroll(new Vector2(0f, 1f));
        Frame();
        // The up event has no entry and leaves no trace. The scroll reaches the item because the
        // pointer still rests on it after the click.
        Assert.Equal(new[] { "PointerDown", "PointerClick", "Scroll" }, seen);
    }
}
