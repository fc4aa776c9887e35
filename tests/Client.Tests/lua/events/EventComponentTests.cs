/*
 * Covers the event components with C# callbacks in place of script functions. Pointer tests put a
 * component on a panel and drive it with UIRig's simulated pointer, so the events pass through the
 * event system; life events come from activating, stepping and destroying an object, and animation
 * events from direct calls. The callbacks append to _calls, and comparing that list checks order,
 * arguments and missing calls together.
 */
using Client.Tests.World;
using Engine;

namespace Client.Tests.Lua.Events;

/// <summary>The pointer, life and animation event components, fed through the event system or called directly.</summary>
public sealed class EventComponentTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Both values to one decimal, a negative zero written as 0.</summary>
    private static string F(float x, float y) => (x + 0f).ToString("0.#") + " " + (y + 0f).ToString("0.#");

    /// <summary>
    /// Screen position of the canvas centre, (640, 360) going by the scroll test, where a move of
    /// 30 up from here reports "640 390".
    /// </summary>
    private static readonly Vector2 Centre = UIRig.At(0f, 0f);

    /// <summary>
    /// A 200 by 100 panel in the middle of the canvas. The Image gives the pointer something to
    /// hit.
    /// </summary>
    private RectTransform Panel()
    {
        RectTransform rt = _rig.Rect("Panel", 0f, 0f, 200f, 100f);
        rt.gameObject.AddComponent<Image>();
        return rt;
    }

    [Fact]
    public void A_touch_forwards_press_release_and_drags_with_the_pointer_movement_negated()
    {
        LuaTouch touch = Panel().gameObject.AddComponent<LuaTouch>();
        touch.SetPointerDownFunc(() => _calls.Add("down"));
        touch.SetPointerUpFunc(() => _calls.Add("up"));
        touch.SetBeginDragFunc((x, y) => _calls.Add("begin " + F(x, y)));
        touch.SetDragFunc((x, y) => _calls.Add("drag " + F(x, y)));
        touch.SetEndDragFunc((x, y) => _calls.Add("end " + F(x, y)));
        UIRig.Frame();
        UIRig.Press(Centre);
        UIRig.Move(Centre + new Vector2(50f, 0f));    // to the right: a negative first value
        UIRig.Move(Centre + new Vector2(50f, 20f));
        UIRig.Release();
        // The values are a tenth of the movement with the sign turned: 50 to the right gives -5
        // and 20 up gives -2. The first move both begins the drag and reports it. Release comes
        // before the end of the drag, which has no movement left to report.
        Assert.Equal(new[] { "down", "begin -5 0", "drag -5 0", "drag 0 -2", "up", "end 0 0" }, _calls);
    }

    [Fact]
    public void A_touch_forwards_enter_and_exit_and_a_cleared_function_is_skipped()
    {
        LuaTouch touch = Panel().gameObject.AddComponent<LuaTouch>();
        touch.mouseEnterFunc = () => _calls.Add("enter");
        touch.SetMouseExitFunc(() => _calls.Add("exit"));
        touch.pointerDownFunc = () => _calls.Add("down");
        touch.pointerDownFunc = null;
        // Starts outside the panel, so that the move to the centre is a real entry.
        UIRig.Move(UIRig.At(-500f, 300f));
        UIRig.Move(Centre);
        UIRig.Click(Centre);
        UIRig.Move(UIRig.At(-500f, 300f));
        Assert.Equal(new[] { "enter", "exit" }, _calls);
    }

    [Fact]
    public void A_UI_click_reports_the_point_in_the_element_rectangle()
    {
        RectTransform rt = Panel();
        rt.anchoredPosition = new Vector2(100f, 50f);
        rt.gameObject.AddComponent<LuaUIPointerClick>().SetMouseClickFunc((x, y) => _calls.Add($"{x:0} {y:0}"));
        UIRig.Frame();
        // The panel's centre is at (100, 50), so a click at (130, 40) is 30 right of it and 10
        // below.
        UIRig.Click(UIRig.At(130f, 40f));
        Assert.Equal("30 -10", Assert.Single(_calls));
    }

    [Fact]
    public void A_scroll_drag_moves_the_content_first_and_then_reports_screen_positions()
    {
        RectTransform view = Panel();
        RectTransform content = _rig.Rect("Content", 0f, 0f, 200f, 400f, view);
        var scroll = view.gameObject.AddComponent<LuaScrollRectDrag>();
        scroll.content = content;
        scroll.horizontal = false;
        // Without limits the content follows the pointer freely, so any upward drag gives it a
        // positive y.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        float seen = float.NaN;
        scroll.SetDragFunc((x, y) =>
        {
            // Reads the content's position from inside the callback; a value still at 0 would mean
            // that the script was told before the scroll view moved.
            seen = content.anchoredPosition.y;
            _calls.Add($"drag {x:0} {y:0}");
        });
        scroll.SetBeginDragFunc((x, y) => _calls.Add($"begin {x:0} {y:0}"));
        scroll.endDragFunc = (x, y) => _calls.Add($"end {x:0} {y:0}");
        UIRig.Frame();
        UIRig.Press(Centre);
        UIRig.Move(Centre + new Vector2(0f, 30f));
        UIRig.Move(Centre + new Vector2(0f, 60f));
        UIRig.Release();
        // These are pointer positions on the screen, not movements as with LuaTouch: 360 + 30 =
        // 390, then 360 + 60 = 420.
        Assert.Equal(new[] { "begin 640 390", "drag 640 390", "drag 640 420", "end 640 420" }, _calls);
        Assert.True(seen > 0f, "the scroll view moved its content before the script heard of the drag");
    }

    [Fact]
    public void Life_events_come_in_the_engine_order_and_a_late_function_misses_its_event()
    {
        var go = new GameObject("life");
        // Switched off while the functions are set, because enabling would otherwise happen before
        // there is a function to call.
        go.SetActive(false);
        LuaEventObject events = go.AddComponent<LuaEventObject>();
        events.SetEnableFunc(() => _calls.Add("enable"));
        events.SetStartFunc(() => _calls.Add("start"));
        events.SetDisableFunc(() => _calls.Add("disable"));
        events.SetDestroyFunc(() => _calls.Add("destroy"));
        go.SetActive(true);
        UIRig.Frame();
        go.SetActive(false);
        Engine.Object.DestroyImmediate(go);
        Assert.Equal(new[] { "enable", "start", "disable", "destroy" }, _calls);

        var late = new GameObject("late").AddComponent<LuaEventObject>();
        // This object was active from the start, so its start event passes in this frame with no
        // function set. It is not repeated for the function set afterwards.
        UIRig.Frame();
        late.SetStartFunc(() => _calls.Add("late start"));
        UIRig.Frame();
        Assert.DoesNotContain("late start", _calls);
    }

    [Fact]
    public void An_animation_event_hands_its_number_to_the_script_function()
    {
        LuaAnimateEvent ev = new GameObject("hero").AddComponent<LuaAnimateEvent>();
        ev.ActionEvent(1);   // no function yet: nothing
        ev.SetActionCallback(n => _calls.Add("action " + n));
        ev.ActionEvent(7);
        // Null clears the function, so the event with 8 is dropped without an error.
        ev.SetActionCallback(null);
        ev.ActionEvent(8);
        Assert.Equal("action 7", Assert.Single(_calls));
    }
}
