/*
 * Tests how the control calls on a tween (pause, play, reverse, complete, kill, restart) change
 * its value, its state flags and the callbacks that fire. The tests tween the inherited Value
 * field, advance the engine with Run and then compare. Watched builds the usual tween and logs
 * "complete" and "kill" into one shared list, so a single assertion covers which callbacks ran,
 * how often and in what order. Run gets 10f as its rate throughout, because the base class would
 * otherwise take 30 steps per second.
 */
namespace Engine.Tests.Tweening;

/// <summary>A 1 s linear tween from 0 to 10 on steps of 0.1 s.</summary>
public sealed class TweenControlTests : TweenTestBase
{
    private readonly List<string> _calls = new();

    private Tweener Watched(float end = 10f)
    {
        Tweener t = TweenValue(end);
        t.OnComplete(() => _calls.Add("complete")).OnKill(() => _calls.Add("kill"));
        return t;
    }

    [Fact]
    public void Pause_holds_the_value_and_play_resumes_it()
    {
        Tweener t = Watched();
        Run(5, 10f);
        t.Pause();
        Run(10, 10f);
        Assert.Equal(5f, Value, 3);
        Assert.False(t.IsPlaying);

        t.Play();
        Run(4, 10f);
        Assert.Equal(9f, Value, 3);
        Run(1, 10f);
        // The ten paused steps do not count: 5 + 4 + 1 playing steps make up the full second.
        // Auto-kill is on by default, so the kill follows the completion.
        Assert.Equal(new[] { "complete", "kill" }, _calls);
    }

    [Fact]
    public void Playing_backwards_returns_to_the_start_and_stops_there_without_completing()
    {
        Tweener t = Watched();
        Run(6, 10f);
        t.PlayBackwards();
        Run(3, 10f);
        Assert.Equal(3f, Value, 3);
        Assert.True(t.IsBackwards);

        // Ten steps are more than the three still needed, so this also checks that the value stops
        // at 0 and does not run below it.
        Run(10, 10f);
        Assert.Equal(0f, Value);
        Assert.Equal((false, true, false), (t.IsPlaying, t.IsActive, t.IsComplete));
        Assert.Empty(_calls);

        t.PlayForward();
        Run(10, 10f);
        Assert.Equal(10f, Value);
        Assert.Equal(new[] { "complete", "kill" }, _calls);
    }

    [Fact]
    public void A_complete_tween_kept_alive_plays_back_from_its_end_and_back_across_loops()
    {
        Tweener t = Watched().SetAutoKill(false).SetLoops(2, LoopType.Incremental);
        Run(20, 10f);
        Assert.Equal(20f, Value);
        t.PlayBackwards();
        // The second loop ran from 10 to 20, so 13 steps back from 20 cross the loop border and
        // reach 7 inside the first loop, which puts CompletedLoops back to 0.
        Run(13, 10f);
        Assert.Equal(7f, Value, 3);
        Assert.Equal(0, t.CompletedLoops);
    }

    /// <summary>
    /// Two yoyo loops end back at 0 and three incremental ones at 3 * 10 = 30. An endless tween has
    /// no last loop, so it ends at the end of its present one, 10.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Incremental, 30f)]
    [InlineData(-1, LoopType.Incremental, 10f)]
    public void Complete_jumps_to_the_end_of_the_last_loop(int loops, LoopType type, float expected)
    {
        int updates = 0;
        Tweener t = Watched().SetLoops(loops, type).OnUpdate(() => updates++);
        Run(2, 10f);
        t.Complete();
        Assert.Equal(expected, Value, 3);
        // Two steps and the jump made by Complete itself raise one update apiece.
        Assert.Equal(3, updates);
        Assert.Equal(new[] { "complete", "kill" }, _calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_during_the_delay_takes_the_start_value_first()
    {
        Value = 2f;
        Tweener t = TweenValue(10f).SetDelay(5f).SetLoops(2, LoopType.Incremental);
        // 0.3 s lies well inside the 5 s delay, so the start value has not been read yet. Complete
        // has to read 2 first: a loop then adds 10 - 2 = 8, and 2 + 2 * 8 = 18.
        Run(3, 10f);
        t.Complete();
        Assert.Equal(18f, Value);
    }

    [Theory]
    [InlineData(false, 4f, "kill")]
    [InlineData(true, 10f, "complete kill")]
    public void Kill_stops_the_tween_and_completes_it_only_when_asked(bool complete, float expected, string calls)
    {
        Tweener t = Watched();
        Run(4, 10f);
        t.Kill(complete);
        Run(10, 10f);
        Assert.Equal(expected, Value, 3);
        Assert.Equal(calls, string.Join(" ", _calls));
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Controls_on_a_killed_tween_do_nothing()
    {
        Tweener t = Watched();
        t.Kill();
        // The chain also shows that the calls still return a usable tween after the kill.
        t.Restart().Play().PlayBackwards().Complete().Kill();
        Run(20, 10f);
        Assert.Equal(0f, Value);
        Assert.Equal(new[] { "kill" }, _calls);
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_and_restarts_from_its_first_start()
    {
        Value = 1f;
        Tweener t = Watched().SetAutoKill(false);
        Run(10, 10f);
        Assert.Equal((true, true, false), (t.IsActive, t.IsComplete, t.IsPlaying));
        Assert.Equal(1, Tweens.ActiveCount);
        t.Play();
        Run(3, 10f);
        Assert.Equal(10f, Value);

        t.Restart();
        // Restart writes the start value at once, before any step runs. Half way it is then 1 + 9
        // * 0.5 = 5.5.
        Assert.Equal(1f, Value);
        Run(5, 10f);
        Assert.Equal(5.5f, Value, 3);
        Run(5, 10f);
        Assert.Equal(new[] { "complete", "complete" }, _calls);
    }

    /// <summary>
    /// The first run takes 1.5 s of the 2 s given. After the restart, -1 keeps the 0.5 s delay,
    /// which uses up all five steps; without the delay they give 5; a new delay of 0.2 s leaves 0.3
    /// s of movement, so 3.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 5, 0f)]
    [InlineData(false, -1f, 5, 5f)]
    [InlineData(true, 0.2f, 5, 3f)]
    public void Restart_waits_the_delay_again_unless_told_otherwise(bool includeDelay, float newDelay, int steps, float expected)
    {
        Tweener t = TweenValue(10f).SetDelay(0.5f).SetAutoKill(false);
        Run(20, 10f);
        t.Restart(includeDelay, newDelay);
        Run(steps, 10f);
        Assert.Equal(expected, Value, 3);
    }

    [Fact]
    public void Kill_by_target_kills_only_that_targets_tweens_and_counts_them()
    {
        object a = new(), b = new();
        float other = 0f;
        TweenValue(10f).SetTarget(a);
        Tweens.To(() => Value, v => Value = v, 5f, 1f).SetTarget(a);
        Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear).SetTarget(b);

        Assert.Equal(2, Tweens.Kill(a));
        // The first call already removed both tweens of this target, so nothing is left to count.
        Assert.Equal(0, Tweens.Kill(a));
        Run(5, 10f);
        Assert.Equal((0f, 1), (Value, Tweens.ActiveCount));
        Assert.Equal(5f, other, 3);

        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(10f, other);
    }

    [Fact]
    public void Kill_all_kills_every_live_tween()
    {
        TweenValue(10f);
        TweenValue(5f).SetAutoKill(false);
        Assert.Equal(2, Tweens.ActiveCount);
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_without_a_getter_or_setter_is_logged_and_dead()
    {
        Tweener t = Tweens.To(null!, v => Value = v, 1f, 1f);
        Assert.False(t.IsActive);
        Assert.True(Logged(LogType.Error, "getter and a setter"));
    }
}
