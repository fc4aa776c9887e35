/*
 * Checks how legacy animation states share the pose by weight during cross fades and blends. The
 * constructor adds two constant clips, so x reads directly as ten times the share that "high" has.
 * Tests start states, step the clock, then compare x, weights and play flags.
 */
namespace Engine.Tests.Animating;

public sealed class AnimationBlendTests : AnimationFixture
{
    public AnimationBlendTests()
    {
        Add(LinearX("low", WrapMode.Loop, (0f, 0f), (1f, 0f)));
        Add(LinearX("high", WrapMode.Loop, (0f, 10f), (1f, 10f)));
    }

    [Theory]
    [InlineData(1, 2.5f)]
    [InlineData(2, 5f)]
    [InlineData(4, 10f)]
    [InlineData(6, 10f)]
    public void CrossFade_blends_by_weight_over_the_fade(int steps, float x)
    {
        Anim.Play("low");
        Run(1);
        Anim.CrossFade("high", 1f);
        Run(steps);
        Assert.Equal(x, X, 3);
        // In a 1 s fade the weight equals the seconds run, capped at 1: 1 step gives 0.25 and 6
        // steps (1.5 s) still give 1.
        Assert.Equal(steps * Dt >= 1f ? 1f : steps * Dt, Anim["high"]!.weight, 4);
    }

    [Fact]
    public void CrossFade_stops_the_faded_out_state_once_its_weight_is_0()
    {
        Anim.Play("low");
        Anim.CrossFade("high", 0.5f);
        Run(1);
        Assert.True(Anim.IsPlaying("low"));
        Run(1);
        Assert.False(Anim.IsPlaying("low"));
        Assert.True(Anim.IsPlaying("high"));
        Assert.Equal(0f, Anim["low"]!.weight);
    }

    [Fact]
    public void CrossFade_from_nothing_fades_in_over_the_present_pose_and_0_length_plays_at_once()
    {
        Go.transform.localPosition = new Vector3(2f, 0f, 0f);
        Anim.CrossFade("high", 1f);
        // The weight is 0.25, then 0.5: x goes from 2 to 4, then to 7.
        Run(2);
        // Half weight of 10 over the rest of the unanimated 2 (each frame blends onto the last frame's value).
        Assert.InRange(X, 5f, 10f);
        Anim.Stop();
        Anim.CrossFade("low", 0f);
        Assert.Equal(1f, Anim["low"]!.weight);
        Run(1);
        Assert.Equal(0f, X, 3);
    }

    [Fact]
    public void A_cross_fade_into_a_playing_state_keeps_its_time()
    {
        Anim.Play("high");
        Run(3);
        Anim.CrossFade("high", 0.5f);
        Assert.Equal(0.75f, Anim["high"]!.time, 4);
    }

    [Fact]
    public void Blend_fades_one_state_without_touching_the_others()
    {
        Anim.Play("low");
        // Both states end at weight 1, so x is their average, (0 + 10) / 2 = 5.
        Anim.Blend("high", 1f, 0.5f);
        Run(2);
        Assert.True(Anim.IsPlaying("low"));
        Assert.Equal(1f, Anim["low"]!.weight);
        Assert.Equal(5f, X, 3);
    }
}
