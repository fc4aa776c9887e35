/*
 * Wires Lua functions into the event components through their bindings, then fires the events from
 * C# by calling the components directly, with no input system or frame loop. What a Lua function
 * received is read back from the globals it wrote, and a function that raises is found in the
 * logged errors.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Lua.Events;

/// <summary>The event components set up from Lua through their bindings, their events reaching the script functions.</summary>
public sealed class EventComponentScriptTests : IDisposable
{
    private readonly BindingHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_collider_click_hands_the_world_point_to_the_script()
    {
        LuaColliderClick click = new GameObject("crate").AddComponent<LuaColliderClick>();
        _host.Global("c", click);
        _host.Run("c:SetMouseClickFunc(function(p) px, py, pz = p.x, p.y, p.z end)");
        click.onMouseClick(new Vector3(1f, 2f, 3f));
        Assert.Equal((1, 2, 3), ((int)_host.Number("px"), (int)_host.Number("py"), (int)_host.Number("pz")));
    }

    [Fact]
    public void A_countdown_set_from_the_script_calls_its_end_and_frame_functions_with_the_progress()
    {
        LuaCountDown countdown = new GameObject("timer").AddComponent<LuaCountDown>();
        _host.Global("cd", countdown);
        // Type 0 needs no display component. The run lasts 1 s with a frame interval of 0, so the
        // step to 0.5 s makes one frame call and the step to 1.1 s ends the run with progress 1.
        _host.Run(@"
            frames = 0
            cd:SetData(0, true, function(p) ended = p end, function(p) frames = frames + 1 end)
            cd:StartCountDown(1, 0, 0)");
        countdown.Step(0.5f);
        countdown.Step(0.6f);
        Assert.Equal(1, _host.Number("ended"));
        Assert.Equal(1, _host.Number("frames"));   // the frame that ends the run calls the end function only
        Assert.True(countdown.Paused);
    }

    [Fact]
    public void Animation_events_and_touch_functions_reach_the_script_and_a_failing_function_is_logged()
    {
        var go = new GameObject("hero");
        LuaAnimateEvent ev = go.AddComponent<LuaAnimateEvent>();
        LuaTouch touch = go.AddComponent<LuaTouch>();
        _host.Global("ev", ev);
        _host.Global("t", touch);
        _host.Run("ev:SetActionCallback(function(n) got = n end); t:SetPointerDownFunc(function() error('boom') end)");
        ev.ActionEvent(12);
        Assert.Equal(12, _host.Number("got"));
        touch.OnPointerDown(new PointerEventData(null));
        // The second press shows that a function that raised stays connected: it runs again and
        // logs a second error.
        touch.OnPointerDown(new PointerEventData(null));
        Assert.Equal(2, BindingHost.Errors().Count(e => e.Contains("boom", StringComparison.Ordinal)));
    }
}
