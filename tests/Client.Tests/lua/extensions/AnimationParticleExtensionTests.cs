/*
 * Calls the Lua extension members of the clip animation and the particle system on real components
 * and checks the components afterwards. The constructor builds both objects, shares them as "anim"
 * and "ps" and clears the log last, so a test sees just the messages of its own calls. Motion is
 * judged by stepping time and reading the prop's local x, which is ten times the clip time.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>The clip-animation members over a one-second clip moving local x from 0 to 10, and the particle settings.</summary>
public sealed class AnimationParticleExtensionTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    private readonly GameObject _prop = new("prop");
    private readonly Engine.Animation _animation;
    private readonly ParticleSystem _particles;

    public AnimationParticleExtensionTests()
    {
        _animation = _prop.AddComponent<Engine.Animation>();
        // Nothing may play before a test asks for it, as the failure tests expect isPlaying to be
        // false.
        _animation.playAutomatically = false;
        foreach (string name in new[] { "slide", "other" })
        {
            // ClampForever holds the last pose, so a clip that has reached its end does not jump
            // back to x = 0.
            var clip = new AnimationClip { name = name, wrapMode = WrapMode.ClampForever };
            clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 10f));
            _animation.AddClip(clip, name);
        }
        _particles = new GameObject("sparks").AddComponent<ParticleSystem>();
        _h.Global("anim", _animation);
        _h.Global("ps", _particles);
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("anim:GetState('slide')", true)]
    [InlineData("anim:GetState('nope')", false)]
    [InlineData("anim:GetSpeed('slide') == 1", true)]
    public void State_queries_by_name(string expression, bool expected)
    {
        Assert.Equal(expected, _h.Is(expression));
        Assert.Empty(ExtensionHost.Errors());
    }

    [Theory]
    [InlineData("anim:GetSpeed('nope')")]
    [InlineData("anim:SetSpeed('nope', 2)")]
    [InlineData("anim:PlayReverse('nope')")]
    public void A_name_without_a_state_is_a_logged_failure_and_changes_nothing(string call)
    {
        // The call returns no value at all, not even nil.
        Assert.Equal(0, _h.Count(call));
        Assert.Single(ExtensionHost.Errors());
        Assert.False(_animation.isPlaying);
    }

    [Fact]
    public void SetSpeed_changes_the_states_speed_and_the_sampled_motion()
    {
        _h.Run("anim:SetSpeed('slide', 2); anim:Play('slide')");
        Assert.Equal(2f, _animation["slide"]!.speed);
        // 0.2 s at double speed is clip time 0.4, so x is 4.
        ExtensionHost.Step(0.2f);
        Assert.Equal(4f, _prop.transform.localPosition.x, 1);
    }

    [Fact]
    public void PlayReverse_plays_back_from_the_end_and_a_second_call_plays_forward_again_from_the_end()
    {
        _h.Run("anim:PlayReverse('slide')");
        AnimationState state = _animation["slide"]!;
        // The first call turns the speed from 1 to -1 and sets the time to the clip's end. 0.4 s
        // later the time is 0.6 and x is 6.
        Assert.Equal((-1f, 1f, true), (state.speed, state.time, _animation.IsPlaying("slide")));
        ExtensionHost.Step(0.4f);
        Assert.Equal(6f, _prop.transform.localPosition.x, 1);
        _h.Run("anim:PlayReverse('slide')");
        // Each call turns the sign of the speed and goes to the end again, so the second one plays
        // forward from time 1 and not from the 0.6 it had reached.
        Assert.Equal((1f, 1f), (state.speed, state.time));
    }

    [Fact]
    public void SetDefaultClip_picks_the_clip_by_name_or_none()
    {
        _h.Run("anim:SetDefaultClip('other')");
        Assert.Equal("other", _animation.clip!.name);
        // An unknown name clears the default clip; "other" is not kept.
        _h.Run("anim:SetDefaultClip('nope')");
        Assert.Null(_animation.clip);
    }

    [Fact]
    public void Particle_settings_are_written_and_the_start_colour_keeps_its_alpha()
    {
        _particles.startColor = new Color(1, 1, 1, 0.4f);
        // The colour passed in has an alpha of 0, so the 0.4 read back can come just from the
        // colour set before.
        _h.Run("ps:SetStartLifeTime(2.5); ps:SetMaxParticles(3); ps:SetStartSize(0.2); ps:SetStartColor(C(1, 0, 0, 0))");
        Assert.Equal((2.5f, 3, 0.2f), (_particles.startLifetime, _particles.maxParticles, _particles.startSize));
        Color c = _particles.startColor;
        Assert.Equal((1f, 0f, 0f, 0.4f), (c.r, c.g, c.b, c.a));
        // Asking for 10 particles shows that the limit of 3 is in force and not merely stored.
        _particles.Emit(10);
        Assert.Equal(3, _particles.particleCount);
    }

    /// <summary>
    /// Two guards: a wrong count is silent, while a call on a destroyed component logs its class by
    /// name. Both return nothing.
    /// </summary>
    [Theory]
    [InlineData("prop", "anim:GetState('slide')", "anim:GetState()", "Can't find Engine.Animation!!!")]
    [InlineData("sparks", "ps:SetStartSize(1)", "ps:SetStartSize(1, 2)", "Can't find Engine.ParticleSystem!!!")]
    public void Guards_of_the_animation_and_particle_members(string owner, string call, string wrongCount, string destroyed)
    {
        Assert.Equal(0, _h.Count(wrongCount));
        Assert.Empty(Debug.Entries);
        // Destroying the owner takes the component with it at once, while the Lua global still
        // refers to it.
        Engine.Object.DestroyImmediate(GameObject.Find(owner));
        Assert.Equal(0, _h.Count(call));
        Assert.Equal([destroyed], ExtensionHost.Errors());
    }
}
