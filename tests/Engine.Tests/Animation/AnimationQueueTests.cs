/*
 * Checks when queued states begin, in what order, and what drops them. "once" lasts two steps and
 * stays at or below 1, while "next" loops from 10 upwards, so x tells which one is posing.
 */
namespace Engine.Tests.Animating;

public sealed class AnimationQueueTests : AnimationFixture
{
    public AnimationQueueTests()
    {
        Add(LinearX("once", WrapMode.Once, (0f, 0f), (0.5f, 1f)));
        Add(LinearX("next", WrapMode.Loop, (0f, 10f), (1f, 20f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_queued_state_waits_for_the_others_to_complete(bool crossFade)
    {
        Anim.Play("once");
        AnimationState? queued = crossFade ? Anim.CrossFadeQueued("next", 0.25f) : Anim.PlayQueued("next");
        Assert.Same(Anim["next"], queued);
        Assert.False(Anim.IsPlaying("next"));
        Run(2);
        Assert.Equal(1f, X, 3);
        Assert.False(Anim.IsPlaying("once"));
        // "next" starts in this step and already advances 0.25 s, giving 10 + 2.5. The cross fade
        // also lasts 0.25 s, so both rows reach weight 1 here.
        Run(1);
        Assert.True(Anim.IsPlaying("next"));
        Assert.Equal(1f, Anim["next"]!.weight);
        Assert.Equal(12.5f, X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayNow_and_an_idle_animation_start_the_queued_state_at_once(bool idle)
    {
        if (!idle) Anim.Play("once");
        Anim.PlayQueued("next", idle ? QueueMode.CompleteOthers : QueueMode.PlayNow);
        Assert.True(Anim.IsPlaying("next"));
        Assert.False(Anim.IsPlaying("once"));
    }

    [Fact]
    public void Queued_states_start_in_order_and_Stop_drops_the_queue()
    {
        Anim.Play("once");
        Anim.PlayQueued("once");
        Anim.PlayQueued("next");
        // The first "once" ends with step 2 and the queued one begins in step 3. It ends with step
        // 4, which lets "next" begin in step 5.
        Run(3);
        Assert.True(Anim.IsPlaying("once"));
        Run(3);
        Assert.True(Anim.IsPlaying("next"));

        Anim.Play("once");
        Anim.PlayQueued("next");
        Anim.Stop();
        // Long enough for "once" to finish and "next" to start, had the queue survived Stop.
        Run(4);
        Assert.False(Anim.isPlaying);
        Assert.Null(Anim.PlayQueued("nope"));
    }
}
