/*
 * Checks when the callbacks of a tween run, what they may do to tweens, and what a finished tween
 * still holds. Most tests start a tween on the base class's Value, run steps of 1/30 s and compare
 * a list or count filled by the callbacks. Within a frame the value is written first, then update
 * runs, then complete, then kill; several tests change tweens from inside that sequence.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Tweening;

public sealed class TweenCallbackTests : TweenTestBase
{
    public enum Callback { Complete, Update, Kill }

    /// <summary>
    /// Lets one theory cover the three setters; what is neither Complete nor Update goes to OnKill.
    /// </summary>
    private static Tweener Set(Tweener t, Callback which, Action? action) => which switch
    {
        Callback.Complete => t.OnComplete(action),
        Callback.Update => t.OnUpdate(action),
        _ => t.OnKill(action),
    };

    [Theory]
    [InlineData(Callback.Complete)]
    [InlineData(Callback.Update)]
    [InlineData(Callback.Kill)]
    public void Setting_a_callback_again_replaces_the_earlier_one(Callback which)
    {
        var calls = new List<string>();
        Tweener t = TweenValue(1f, 0.1f);
        Set(t, which, () => calls.Add("first"));
        Set(t, which, () => calls.Add("second"));
        // The tween lasts three steps, so four see it through update, completion and kill.
        Run(4);
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal("second", c));
    }

    [Fact]
    public void A_null_callback_clears_the_earlier_one()
    {
        int calls = 0;
        TweenValue(1f, 0.1f).OnComplete(() => calls++).OnComplete(null);
        Run(4);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Update_runs_once_per_moving_frame_then_complete_then_kill()
    {
        var calls = new List<string>();
        TweenValue(1f, 0.2f).SetDelay(0.15f)
            .OnUpdate(() => calls.Add($"update@{Time.frameCount}"))
            .OnComplete(() => calls.Add($"complete@{Time.frameCount}"))
            .OnKill(() => calls.Add($"kill@{Time.frameCount}"));
        // With frames of 0.1 s the delay of 0.15 s runs out during the second frame, counted as 1.
        // The tween is then 0.05 s in, 0.15 s in the next, and reaches its 0.2 s in frame 3, where
        // all three callbacks run. The waiting frame gives no update.
        Run(10, 10f);
        Assert.Equal(new[] { "update@1", "update@2", "update@3", "complete@3", "kill@3" }, calls);
    }

    /// <summary>
    /// The ways a tween can end; each must release the same things. Auto-kill gets 40 steps, more
    /// than the 30 that the 1 s tween needs.
    /// </summary>
    public static IEnumerable<object[]> Endings() => new[]
    {
        new object[] { "kill", new Action<Tweener>(t => t.Kill()) },
        new object[] { "kill with complete", new Action<Tweener>(t => t.Kill(true)) },
        new object[] { "auto-kill", new Action<Tweener>(_ => Run(40)) },
        new object[] { "kill by target", new Action<Tweener>(t => Tweens.Kill(t.Target!)) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_dead_tween_lets_go_of_its_callbacks_and_target(string ending, Action<Tweener> end)
    {
        (Tweener tween, WeakReference[] held) = TweenHolding();
        end(tween);
        // The second collection takes what finalizers released after the first. The tween itself
        // is still used below, so it stays reachable, and the held objects can only be gone if the
        // tween dropped them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(tween.IsActive, ending);
        Assert.All(held, w => Assert.False(w.IsAlive, ending));
    }

    /// <summary>A tween whose target, getter/setter and three callbacks each hold an object only they reach.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Tweener, WeakReference[]) TweenHolding()
    {
        // Created in a method of its own that is not inlined, so no local variable of the test
        // keeps these objects alive during the collection.
        var target = new object();
        var inSetter = new float[1];
        var inComplete = new object();
        var inUpdate = new object();
        var inKill = new object();
        Tweener t = Tweens.To(() => inSetter[0], v => inSetter[0] = v, 1f, 1f)
            .SetTarget(target)
            .OnComplete(() => GC.KeepAlive(inComplete))
            .OnUpdate(() => GC.KeepAlive(inUpdate))
            .OnKill(() => GC.KeepAlive(inKill));
        // Weak references let the test ask about the objects without holding them.
        return (t, new[] { new WeakReference(target), new WeakReference(inSetter), new WeakReference(inComplete),
            new WeakReference(inUpdate), new WeakReference(inKill) });
    }

    [Fact]
    public void A_callback_that_kills_its_own_tween_ends_it_cleanly()
    {
        var calls = new List<string>();
        float other = 0f;
        // Declared before the tween because the callback needs to name the tween that is being
        // built.
        Tweener? self = null;
        self = TweenValue(10f).OnUpdate(() => { calls.Add("update"); self!.Kill(); })
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear);
        Run(3);
        Assert.Equal(new[] { "update", "kill" }, calls);
        // The kill comes after the first step was written, so the value stays at 10/30. The other
        // tween ran on undisturbed: three steps give 1.
        Assert.Equal(1f / 3f, Value, 3);
        Assert.Equal(1f, other, 3);
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Exception || e.Type == LogType.Error);
    }

    [Fact]
    public void A_callback_can_kill_a_tween_that_has_not_moved_yet_this_frame()
    {
        float other = 0f;
        Tweener? second = null;
        // This tween was started first and so moves first; its callback kills the second before
        // that one has written anything, which is why other stays 0.
        TweenValue(10f).OnUpdate(() => second!.Kill());
        second = Tweens.To(() => other, v => other = v, 10f, 1f);
        Run(2);
        Assert.Equal(0f, other);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_tween_started_by_a_completion_takes_its_first_step_in_the_next_frame()
    {
        float next = 0f;
        Tweener? chained = null;
        TweenValue(1f, 0.5f).OnComplete(() =>
            chained = Tweens.To(() => next, v => next = v, 10f, 1f).SetEase(Ease.Linear));
        // The first tween lasts exactly 15 steps, so the new one is created in the last of them
        // and must not move in that same frame.
        Run(15);
        Assert.NotNull(chained);
        Assert.Equal(0f, next);
        // After 29 steps of its own the chained tween is still running; the 30th ends it. Had it
        // moved in the frame of its creation, it would be finished here.
        Run(29);
        Assert.True(chained!.IsActive);
        Run(1);
        Assert.Equal(10f, next);
        Assert.False(chained.IsActive);
    }

    [Fact]
    public void A_completion_that_restarts_its_tween_keeps_it_alive()
    {
        int completions = 0;
        Tweener? self = null;
        // The first two completions restart the tween and the third lets it die. That takes 3 * 15
        // = 45 steps, so 60 leave room for a fourth run that must not come.
        self = TweenValue(1f, 0.5f).OnComplete(() => { if (++completions < 3) self!.Restart(); });
        Run(60);
        Assert.Equal(3, completions);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_tween_goes_on()
    {
        int completions = 0;
        TweenValue(10f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completions++);
        Run(15);
        // The update callback throws on each call, yet the value reaches 10 and the completion
        // runs once.
        Assert.Equal((10f, 1), (Value, completions));
        Assert.True(Logged(LogType.Exception, "boom"));
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_kills_its_tween()
    {
        int kills = 0;
        Tweener t = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f).OnKill(() => kills++);
        // Unlike a throwing callback, a throwing setter ends the tween, and OnKill still runs,
        // once over the two steps.
        Run(2);
        Assert.False(t.IsActive);
        Assert.Equal(1, kills);
        Assert.True(Logged(LogType.Error, "gone"));
    }
}
