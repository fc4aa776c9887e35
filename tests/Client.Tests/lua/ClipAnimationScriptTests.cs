/*
 * Checks animation and particle bindings by their visible effect: the local x position of one
 * object, or a particle count, after a known amount of time. Scripts add and control the
 * components, and Steps then advances the engine by quarter seconds, so each expected value can be
 * worked out by hand. The two shared clips are chosen to be told apart: "rise" goes from 0 to 4 in
 * one second and then holds, "high" stays at 10. Positions carry over between the stages of a
 * test, so the stages depend on their order.
 */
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
        // The clip lasts one second, so the difference is also the slope. Using it as the tangent
        // on both keys keeps the curve straight: "rise" has slope 4 and stands at 2 after half a
        // second.
        float slope = to - from;
        clip.SetCurve("", typeof(Transform), "localPosition.x",
            new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(1f, to, slope, slope)));
        return clip;
    }

    private static void Steps(int n)
    {
        // Four steps make one second, the length of a clip.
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
        // Two steps are half a second, halfway from 0 to 4.
        Assert.Equal(2f, X, 3);

        _b.Run("anim:CrossFade(\"high\", 1)");
        Steps(2);
        // Rise holds 4 at its end with half weight, high gives 10 with the other half.
        Assert.Equal(7f, X, 3);
        // The clip being faded out still counts as playing until the fade is over.
        _b.Run("playing = anim:IsPlaying(\"rise\") and 1 or 0");
        Assert.Equal(1.0, _b.Number("playing"));
        // These two steps complete the one-second fade, leaving only "high" and its 10.
        Steps(2);
        Assert.Equal(10f, X, 3);

        // PlayNow starts the queued clip at once. Had it waited for "rise" to end, x would be 1
        // after a single step.
        _b.Run("anim:Stop() anim:Play(\"rise\") anim:PlayQueued(\"high\", QueueMode.PlayNow)");
        Steps(1);
        Assert.Equal(10f, X, 3);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_script_adds_an_animator_drives_its_parameters_and_a_retry_effect_plays_its_state_0_again()
    {
        var controller = new RuntimeAnimatorController { name = "prop" };
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        AnimatorState rising = layer.AddState("rise", Clip("rise", WrapMode.ClampForever, 0f, 4f));
        AnimatorState high = layer.AddState("high", Clip("high", WrapMode.Loop, 10f, 10f));
        controller.AddParameter("up", AnimatorControllerParameterType.Trigger);
        // The default gives GetFloat a value to return although no script ever sets the parameter.
        controller.AddParameter("pace", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        AnimatorStateTransition t = rising.AddTransition(high);
        // Half a second is two steps, so the fade can be observed exactly at its middle.
        t.duration = 0.5f;
        t.AddCondition(AnimatorConditionMode.If, 0f, "up");
        _b.Global("controller", controller);
        _b.Run("""
            animator = prop:AddComponent("Animator")
            animator:SetruntimeAnimatorController(controller)
            same = prop:GetComponent("Animator"):GetInstanceID() == animator:GetInstanceID() and 1 or 0
            retry = prop:AddComponent("RetryEffect")
            """);
        Assert.Equal(1.0, _b.Number("same"));
        Steps(2);
        Assert.Equal(2f, X, 3);
        _b.Run("animator:SetTrigger(\"up\") pace = animator:GetFloat(\"pace\")");
        Assert.Equal(1.0, _b.Number("pace"));
        Steps(2); // the transition starts in the first frame; in the second rise (at its end, 4) and high share half each
        Assert.Equal((4f + 10f) / 2f, X, 3);
        Steps(1);
        Assert.Equal(10f, X, 3);

        // The effect acts on the animator beside it on the same object: stopping disables it, and
        // playing enables it and starts over.
        _b.Run("retry:Stop() enabled = animator:Getenabled() and 1 or 0");
        Assert.Equal(0.0, _b.Number("enabled"));
        _b.Run("retry:Play() enabled = animator:Getenabled() and 1 or 0");
        Assert.Equal(1.0, _b.Number("enabled"));
        Steps(1);
        Assert.Equal(1f, X, 3); // state 0 of layer 0 from time 0: "rise" a frame in

        _b.Run("animator:CrossFadeInFixedTime(\"high\", 0.5) animator:Setspeed(2)");
        Steps(1); // at double speed the half-second fade is over in one frame
        Assert.Equal(10f, X, 3);
        // Asking for a state that does not exist must not log an error.
        _b.Run("animator:Play(\"nothing\")");
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_script_sets_up_a_particle_system_that_emits_the_configured_count()
    {
        // The system is stopped and emptied before it is configured, so the count starts at zero.
        // A lifetime of 10 seconds keeps particles from expiring during the test.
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
        // A rate of 8 per second over half a second gives 4, still below the maximum of 6.
        Assert.Equal(4.0, _b.Number("count"));
        _b.Run("ps:Emit(10) count = ps:GetparticleCount() playing = ps:GetisPlaying() and 1 or 0");
        // Emitting 10 on top of the 4 would make 14, but the maximum caps the count at 6.
        Assert.Equal(6.0, _b.Number("count"));
        Assert.Equal(1.0, _b.Number("playing"));
        Assert.Empty(BindingHost.Errors());
    }
}
