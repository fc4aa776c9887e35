using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Lua;

/// <summary>Scripts drive the clip animation and the particle system through their bindings, on fixed steps.</summary>
public sealed class ClipAnimationScriptTests : IDisposable
{
    private readonly BindingHost _b = new();
    private readonly GameObject _go = new("Prop");

    public ClipAnimationScriptTests()
    {
        _b.Global("prop", _go);
        _b.Global("rise", Clip("rise", WrapMode.ClampForever, 0f, 4f));
        _b.Global("high", Clip("high", WrapMode.Loop, 10f, 10f));
    }

    public void Dispose() => _b.Dispose();

    /// <summary>A one-second clip moving local x from <paramref name="from"/> to <paramref name="to"/> in a straight line.</summary>
    private static AnimationClip Clip(string name, WrapMode wrap, float from, float to)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        float slope = to - from;
        clip.SetCurve("", typeof(Transform), "localPosition.x",
            new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(1f, to, slope, slope)));
        return clip;
    }

    private static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(0.25f);
    }

    private float X => _go.transform.localPosition.x;

    [Fact]
    public void Play_cross_fade_and_queued_play_from_a_script_pose_the_object()
    {
        _b.Run("""
            anim = prop:AddComponent("Animation")
            anim:AddClip(rise, "rise")
            anim:AddClip(high, "high")
            played = anim:Play("rise") and 1 or 0
            """);
        Assert.Equal(1.0, _b.Number("played"));
        Steps(2);
        Assert.Equal(2f, X, 3);

        _b.Run("anim:CrossFade(\"high\", 1)");
        Steps(2);
        // Rise holds 4 at its end with half weight, high gives 10 with the other half.
        Assert.Equal(7f, X, 3);
        _b.Run("playing = anim:IsPlaying(\"rise\") and 1 or 0");
        Assert.Equal(1.0, _b.Number("playing"));
        Steps(2);
        Assert.Equal(10f, X, 3);

        _b.Run("anim:Stop() anim:Play(\"rise\") anim:PlayQueued(\"high\", QueueMode.PlayNow)");
        Steps(1);
        Assert.Equal(10f, X, 3);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_script_sets_up_a_particle_system_that_emits_the_configured_count()
    {
        _b.Run("""
            ps = prop:AddComponent("ParticleSystem")
            ps:Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear)
            ps:SetmaxParticles(6)
            ps:SetemissionRate(8)
            ps:SetstartLifetime(10)
            ps:Play()
            """);
        Steps(2);
        _b.Run("count = ps:GetparticleCount()");
        Assert.Equal(4.0, _b.Number("count"));
        _b.Run("ps:Emit(10) count = ps:GetparticleCount() playing = ps:GetisPlaying() and 1 or 0");
        Assert.Equal(6.0, _b.Number("count"));
        Assert.Equal(1.0, _b.Number("playing"));
        Assert.Empty(BindingHost.Errors());
    }
}
