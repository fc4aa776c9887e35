/*
 * Tests how a looping tween carries its value from one loop to the next, what it counts as
 * completed loops and where it ends. The tests set the loop count and type, advance by whole steps
 * or by one long step, and compare Value with CompletedLoops.
 */
namespace Engine.Tests.Tweening;

/// <summary>A 1 s tween from 0 to 1 on steps of 0.1 s.</summary>
public sealed class TweenLoopTests : TweenTestBase
{
    /// <summary>
    /// Twelve steps are one loop and 0.2 of the next: 0.2 on restart, 1 - 0.2 on yoyo, 1 + 0.2 on
    /// incremental. Under OutQuad the yoyo way back retraces the way out: half way it is 0.75
    /// again, where easing the return afresh would give 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, Ease.Linear, 12, 0.2f, 1)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 12, 0.8f, 1)]
    [InlineData(LoopType.Incremental, Ease.Linear, 12, 1.2f, 1)]
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 15, 0.75f, 1)]
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 5, 0.75f, 0)]
    [InlineData(LoopType.Incremental, Ease.Linear, 25, 2.5f, 2)]
    public void Each_loop_type_continues_as_it_says(LoopType type, Ease ease, int steps, float expected, int completedLoops)
    {
        Tweener t = TweenValue(1f).SetEase(ease).SetLoops(3, type);
        Run(steps, 10f);
        Assert.Equal(expected, Value, 3);
        Assert.Equal(completedLoops, t.CompletedLoops);
        Assert.True(t.IsPlaying);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Incremental, 2f)]
    public void The_last_loop_ends_where_its_type_leads(LoopType type, float expected)
    {
        int completions = 0;
        Tweener t = TweenValue(1f).SetLoops(2, type).SetAutoKill(false).OnComplete(() => completions++);
        Run(19, 10f);
        Assert.Equal(0, completions);
        Run(1, 10f);
        Assert.Equal((expected, 1, 2), (Value, completions, t.CompletedLoops));
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        int completions = 0;
        Tweener t = TweenValue(1f).SetLoops(-1).OnComplete(() => completions++);
        Run(105, 10f);
        Assert.Equal((0, 10, true), (completions, t.CompletedLoops, t.IsActive));
        Assert.Equal(0.5f, Value, 3);
    }

    /// <summary>
    /// Yoyo tells the counts apart: a second pass would end at 0, so ending at 1 proves a single
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Zero_or_one_loop_plays_once(int loops)
    {
        Tweener t = TweenValue(1f).SetLoops(loops, LoopType.Yoyo);
        Run(10, 10f);
        Assert.Equal(1f, Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_long_step_can_cross_several_loops()
    {
        Tweener t = TweenValue(1f).SetLoops(5, LoopType.Incremental).SetUpdate(true);
        // One step of 3.5 s has to count three whole loops and keep the remaining half: 3 + 0.5.
        Runtime.Step(3.5f);
        Assert.Equal(3, t.CompletedLoops);
        Assert.Equal(3.5f, Value, 3);
    }
}
