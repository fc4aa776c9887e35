/*
 * Exposes one C# tween to Lua as "tw" and controls it from scripts, while Runtime.Step moves time
 * forward. The tween takes _value from 0 to 10 in one second with linear ease, so each frame of
 * 0.1 s adds 1 and the expected values can be counted in frames. Tests look at _value, the tween's
 * own properties, the values returned to Lua and the logged errors.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Lua.Events;

/// <summary>Tween handles driven from Lua: the controls, the argument counts, and callbacks that replace each other.</summary>
public sealed class TweenHandleBindingTests : IDisposable
{
    private readonly BindingHost _host = new();
    private float _value;
    private readonly TweenerCore<float> _tween;

    public TweenHandleBindingTests()
    {
        // Must come before the tween is made for the counting in frames to hold. The setting is
        // static, so Dispose puts OutQuad back for other tests.
        Tweens.DefaultEase = Ease.Linear;
        _tween = Tweens.To(() => _value, v => _value = v, 10f, 1f);
        _host.Global("tw", _tween);
    }

    public void Dispose()
    {
        Tweens.DefaultEase = Ease.OutQuad;
        _host.Dispose();
    }

    private static void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++)
            Runtime.Step(dt);
    }

    [Fact]
    public void The_generic_handle_inherits_the_controls_and_pause_play_and_kill_act_on_the_tween()
    {
        _host.Run("tw:Pause()");
        Frames(3);
        Assert.Equal(0f, _value);
        _host.Run("tw:Play()");
        Frames(3);
        Assert.Equal(3f, _value, 3);
        _host.Run("tw:Kill()");
        // A killed tween leaves the value where it was, neither finishing nor rewinding it.
        Frames(3);
        Assert.Equal(3f, _value, 3);
        Assert.False(_tween.IsActive);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void Complete_and_backwards_and_restart_with_the_receiver_only_replays_and_keeps_the_delay()
    {
        // Auto-kill has to be off, since a tween that completes is otherwise killed and could not
        // be played backwards or restarted. Complete jumps straight to 10 without waiting for the
        // delay.
        _host.Run("tw:SetAutoKill(false); tw:SetDelay(0.5); tw:Complete()");
        Assert.Equal(10f, _value);
        _host.Run("tw:PlayBackwards()");
        Frames(5);
        Assert.Equal(5f, _value, 3);
        _host.Run("tw:Restart()");
        Assert.Equal(0.5f, _tween.Delay);
        // Five frames use up the 0.5 s delay with the value back at 0; the next two bring it to 2.
        Frames(5);   // the delay is waited again
        Assert.Equal(0f, _value, 3);
        Frames(2);
        Assert.Equal(2f, _value, 3);
        // false leaves out the delay, although the new delay of 2 is stored: a single frame
        // already moves the value to 1.
        _host.Run("tw:Restart(false, 2)");
        Assert.Equal(2f, _tween.Delay);
        Frames(1);
        Assert.Equal(1f, _value, 3);
    }

    [Fact]
    public void Ease_and_loops_are_named_by_text_and_nil_gives_the_defaults()
    {
        _host.Run("tw:SetEase('InQuad'); tw:SetLoops(3, 'Yoyo')");
        Assert.Equal(Ease.InQuad, _tween.Ease);
        Assert.Equal((3, LoopType.Yoyo), (_tween.Loops, _tween.LoopType));
        // Without a name the ease falls back to Tweens.DefaultEase, which the constructor set to
        // Linear, and the loop type to Incremental.
        _host.Run("tw:SetEase(nil); tw:SetLoops(2, nil)");
        Assert.Equal(Ease.Linear, _tween.Ease);
        Assert.Equal(LoopType.Incremental, _tween.LoopType);
        _host.Run("tw:SetEase('NoSuchEase')");
        Assert.Single(BindingHost.Errors());
        Assert.Equal(Ease.Linear, _tween.Ease);
    }

    /// <summary>
    /// Members accept exact counts here, even Kill with an extra flag. The loops, the delay and the
    /// active state afterwards show that no call got through.
    /// </summary>
    [Theory]
    [InlineData("tw:Play(1)")]
    [InlineData("tw:Kill(true)")]
    [InlineData("tw:SetLoops(3)")]
    [InlineData("tw:SetDelay()")]
    [InlineData("tw:OnComplete()")]
    public void A_wrong_count_does_nothing_returns_nothing_and_logs_nothing(string call)
    {
        _host.Run("n = select('#', " + call + ")");
        Assert.Equal(0, _host.Number("n"));
        Assert.True(_tween.IsActive);
        Assert.Equal(1, _tween.Loops);
        Assert.Equal(0f, _tween.Delay);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void Members_report_the_receiver_except_SetLoops()
    {
        // rawequal is true just for the same Lua object, so Pause must hand back tw itself and not
        // a second wrapper for the tween.
        _host.Run("same = rawequal(tw:Pause(), tw) and 1 or 0; n = select('#', tw:SetLoops(2, 'Restart'))");
        Assert.Equal(1, _host.Number("same"));
        Assert.Equal(0, _host.Number("n"));
    }

    [Fact]
    public void A_second_callback_replaces_the_first_and_a_non_function_silences_it()
    {
        // OnUpdate(5) takes the update function away without an error, so no "u;" appears in the
        // log.
        _host.Run(@"
            log = ''
            tw:OnComplete(function() log = log .. 'first;' end)
            tw:OnComplete(function() log = log .. 'second;' end)
            tw:OnUpdate(function() log = log .. 'u;' end)
            tw:OnUpdate(5)
            tw:OnKill(function() log = log .. 'kill;' end)");
        // 1.2 s runs past the end, so the tween completes and is then killed, in that order.
        Frames(12);
        Assert.Equal("second;kill;", _host.Text("log"));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_callback_fired_inside_a_member_leaves_that_member_its_result()
    {
        // Complete calls the Lua function before it returns, so a second Lua call runs inside the
        // member's own. It must not disturb the result that the member leaves for the script.
        _host.Run("tw:OnComplete(function() done = 1 end); same = rawequal(tw:Complete(), tw) and 1 or 0");
        Assert.Equal(1, _host.Number("done"));
        Assert.Equal(1, _host.Number("same"));
        Assert.Empty(BindingHost.Errors());
    }
}
