/*
 * Checks playback of single legacy states: wrap modes, speed, stopping, sampling without playing,
 * clip management, culling and copying. Most tests add a linear clip, call Play, run
 * quarter-second steps and compare the object's transform with a value worked out from the clip's
 * slope. Others change the state or the component directly to reach cases that Play alone does
 * not. Probe stands in for a script whose members a curve can drive.
 */
namespace Engine.Tests.Animating;

public sealed class AnimationPlayTests : AnimationFixture
{
    /// <summary>
    /// The clip climbs 2 per second, and ten steps are 2.5 s. Loop wraps that to 0.5 s (x = 1) and
    /// PingPong turns back to 1.5 s (x = 3). Once and ClampForever both hold 4, but only Once
    /// counts as finished.
    /// </summary>
    [Theory]
    // A clip from 0 to 4 over 2 s, sampled after the given number of 1/4 s steps.
    [InlineData(WrapMode.Once, 4, 2f, true)]
    [InlineData(WrapMode.Once, 10, 4f, false)]
    [InlineData(WrapMode.Loop, 10, 1f, true)]
    [InlineData(WrapMode.PingPong, 10, 3f, true)]
    [InlineData(WrapMode.ClampForever, 10, 4f, true)]
    public void Play_writes_the_sampled_value_and_the_wrap_mode_decides_the_end(WrapMode wrap, int steps, float x, bool playing)
    {
        Add(LinearX("move", wrap, (0f, 0f), (2f, 4f)));
        Assert.True(Anim.Play("move"));
        Run(steps);
        Assert.Equal(x, X, 3);
        Assert.Equal(playing, Anim.IsPlaying("move"));
        Assert.Equal(playing, Anim.isPlaying);
    }

    [Fact]
    public void A_clip_that_ends_stops_and_goes_back_to_time_0_so_playing_again_starts_over()
    {
        Add(LinearX("move", WrapMode.Once, (0f, 0f), (1f, 2f)));
        Anim.Play("move");
        // 1.25 s, one step past the 1 s end, so the stop and the rewind have both happened.
        Run(5);
        Assert.False(Anim.isPlaying);
        Assert.Equal(0f, Anim["move"]!.time);
        Anim.Play("move");
        Run(1);
        // One step from time 0 at slope 2 gives 0.5, which shows that the second play began at the
        // start.
        Assert.Equal(0.5f, X, 3);
    }

    [Fact]
    public void The_state_reports_time_length_and_normalized_time_and_speed_scales_the_step()
    {
        Add(LinearX("move", WrapMode.Loop, (0f, 0f), (2f, 4f)));
        AnimationState s = Anim["move"]!;
        // Two steps of 0.25 s at speed 2 advance the state by 1 s, half of its 2 s length.
        s.speed = 2f;
        Anim.Play("move");
        Run(2);
        Assert.Equal(1f, s.time, 4);
        Assert.Equal(2f, s.length);
        Assert.Equal(0.5f, s.normalizedTime, 4);
        Assert.Equal(2f, X, 3);
        // Writing normalizedTime moves time as well: 0.25 of 2 s is 0.5 s.
        s.normalizedTime = 0.25f;
        Assert.Equal(0.5f, s.time, 4);
    }

    [Fact]
    public void Reverse_play_from_the_end_runs_back_to_the_start_and_stops()
    {
        Add(LinearX("move", WrapMode.Once, (0f, 0f), (1f, 2f)));
        AnimationState s = Anim["move"]!;
        // Play keeps the time set here, so the first backward step lands on 0.75 s and x is 1.5.
        // The next four steps cover more than what is left, and the state stops at the start pose.
        s.time = s.length;
        s.speed = -s.speed;
        Anim.Play("move");
        Run(1);
        Assert.Equal(1.5f, X, 3);
        Run(4);
        Assert.Equal(0f, X, 3);
        Assert.False(Anim.isPlaying);
    }

    [Fact]
    public void Play_stops_the_other_states_and_a_missing_name_plays_nothing_with_a_warning()
    {
        Add(LinearX("a", WrapMode.Loop, (0f, 0f), (1f, 1f)));
        Add(LinearX("b", WrapMode.Loop, (0f, 5f), (1f, 5f)));
        Anim.Play("a");
        Run(1);
        Anim.Play("b");
        // Stopping and rewinding "a" happens inside Play, before another step runs.
        Assert.False(Anim.IsPlaying("a"));
        Assert.Equal(0f, Anim["a"]!.time);
        Run(1);
        Assert.Equal(5f, X, 3);
        Assert.False(Anim.Play("nope"));
        Assert.True(Logged(LogType.Warning, "nope"));
        // The failed Play must leave the running state alone.
        Assert.True(Anim.IsPlaying("b"));
    }

    [Fact]
    public void Transform_paths_rotations_scales_and_component_members_are_written()
    {
        var clip = new AnimationClip { name = "all", wrapMode = WrapMode.ClampForever };
        clip.SetCurve("Arm", typeof(Transform), "localEulerAngles.y", LinearCurve((0f, 0f), (1f, 90f)));
        clip.SetCurve("", typeof(Transform), "localScale.z", LinearCurve((0f, 1f), (1f, 3f)));
        clip.SetCurve("", typeof(Probe), nameof(Probe.level), LinearCurve((0f, 0f), (1f, 10f)));
        clip.SetCurve("", typeof(Probe), nameof(Probe.Count), LinearCurve((0f, 0f), (1f, 10f)));
        // No object has this path. The curve must not keep the others in the clip from being
        // written.
        clip.SetCurve("Missing/Child", typeof(Transform), "localPosition.x", LinearCurve((0f, 0f), (1f, 1f)));
        var probe = Go.AddComponent<Probe>()!;
        Add(clip);
        Anim.Play("all");
        // Half of the 1 s clip, so each target is midway: 45 of 90 degrees, scale 2 between 1 and
        // 3, and 5 of 10 for both Probe members.
        Run(2);
        Assert.Equal(45f, Arm.localEulerAngles.y, 2);
        Assert.Equal(2f, Go.transform.localScale.z, 3);
        Assert.Equal(5f, probe.level, 3);
        Assert.Equal(5, probe.Count);
    }

    [Fact]
    public void Quaternion_parts_are_written_together_and_normalised()
    {
        Quaternion end = Quaternion.Euler(0f, 90f, 0f);
        var clip = new AnimationClip { name = "turn", wrapMode = WrapMode.ClampForever };
        // One curve per quaternion component: i picks both the letter in the property name and the
        // matching component of the start and end rotations. After 1 s the four values together
        // form the end rotation.
        for (int i = 0; i < 4; i++)
            clip.SetCurve("", typeof(Transform), "localRotation." + "xyzw"[i], LinearCurve((0f, Quaternion.identity[i]), (1f, end[i])));
        Add(clip);
        Anim.Play("turn");
        Run(4);
        Assert.True(Quaternion.Angle(end, Go.transform.localRotation) < 0.1f);
    }

    [Fact]
    public void Sample_and_SampleAnimation_pose_without_advancing()
    {
        AnimationClip clip = Add(LinearX("move", WrapMode.Once, (0f, 0f), (2f, 4f)));
        clip.SampleAnimation(Go, 1.5f);
        Assert.Equal(3f, X, 3);
        // 9 s lies beyond the 2 s clip, so a Once clip gives its last value, 4.
        clip.SampleAnimation(Go, 9f);
        Assert.Equal(4f, X, 3);
        Anim.Stop();
        AnimationState s = Anim["move"]!;
        // Play is not called, so the state is enabled and given its weight by hand before Sample
        // poses from it. Sample leaves time at 0.5.
        s.enabled = true;
        s.weight = 1f;
        s.time = 0.5f;
        Anim.Sample();
        Assert.Equal(1f, X, 3);
        Assert.Equal(0.5f, s.time);
    }

    [Fact]
    public void PlayAutomatically_plays_the_default_clip_when_the_animation_wakes()
    {
        var go = new GameObject("Auto");
        // The object is made inactive before the component is added, so waking waits until the
        // default clip is set. Assigning clip also adds it to the clip list.
        go.SetActive(false);
        var anim = go.AddComponent<Engine.Animation>()!;
        anim.clip = LinearX("idle", WrapMode.Loop, (0f, 0f), (1f, 1f));
        Assert.Equal(1, anim.GetClipCount());
        go.SetActive(true);
        // No step has run yet: activating the object is enough to start the clip.
        Assert.True(anim.IsPlaying("idle"));
        Run(2);
        Assert.Equal(0.5f, go.transform.localPosition.x, 3);
    }

    [Fact]
    public void Clips_are_added_replaced_and_removed_by_name()
    {
        AnimationClip a = Add(LinearX("a", WrapMode.Loop, (0f, 0f), (1f, 1f)));
        // One clip may be held under two names, and each name counts separately. Adding another
        // clip as "copy" later replaces that entry, so the count stays 2.
        Anim.AddClip(a, "copy");
        Assert.Equal(2, Anim.GetClipCount());
        Assert.Same(a, Anim.GetClip("copy"));
        Anim.AddClip(LinearX("b", WrapMode.Loop, (0f, 0f), (1f, 1f)), "copy");
        Assert.Equal(2, Anim.GetClipCount());
        Anim.RemoveClip("copy");
        Assert.Null(Anim["copy"]);
        Anim.RemoveClip(a);
        Assert.Equal(0, Anim.GetClipCount());
    }

    [Fact]
    public void Culling_by_renderers_skips_writing_while_no_renderer_is_seen()
    {
        Go.AddComponent<MeshRenderer>();
        Anim.cullingType = AnimationCullingType.BasedOnRenderers;
        Add(LinearX("move", WrapMode.Loop, (0f, 0f), (2f, 4f)));
        Anim.Play("move");
        Run(2);
        Assert.Equal(0f, X);
        // Time goes on while the pose is not written. After the switch to AlwaysAnimate the next
        // step lands on 0.75 s, x = 1.5, instead of resuming from 0.
        Assert.Equal(0.5f, Anim["move"]!.time, 4);
        Anim.cullingType = AnimationCullingType.AlwaysAnimate;
        Run(1);
        Assert.Equal(1.5f, X, 3);
    }

    [Fact]
    public void A_copy_of_the_object_has_the_states_and_settings_and_plays_on_its_own()
    {
        Anim.clip = LinearX("idle", WrapMode.Loop, (0f, 0f), (1f, 1f));
        Add(LinearX("move", WrapMode.Once, (0f, 0f), (1f, 4f)));
        Anim.cullingType = AnimationCullingType.BasedOnClipBounds;
        var copy = Object.Instantiate(Go)!;
        var anim = copy.GetComponent<Engine.Animation>()!;
        Assert.Equal(2, anim.GetClipCount());
        Assert.Equal(AnimationCullingType.BasedOnClipBounds, anim.cullingType);
        Assert.Equal(WrapMode.Loop, anim["idle"]!.wrapMode);
        // The copy wakes with its default clip already set, so it plays "idle" without a Play
        // call.
        Assert.True(anim.IsPlaying("idle"));
        anim.Play("move");
        Run(2);
        Assert.Equal(2f, copy.transform.localPosition.x, 3);
        // The original was awake before it had a default clip, so it plays nothing.
        Assert.False(Anim.isPlaying);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void The_animation_wrap_mode_applies_to_every_state_and_Default_gives_back_each_clip_its_own()
    {
        Add(LinearX("loop", WrapMode.Loop, (0f, 0f), (1f, 1f)));
        Add(LinearX("plain", WrapMode.Default, (0f, 0f), (1f, 1f)));
        // The state is left on Default, and EffectiveWrap resolves that to Once.
        Assert.Equal(WrapMode.Once, Anim["plain"]!.EffectiveWrap);
        // Setting the component's mode overrides what the states report, yet each clip's own mode
        // is kept, since Default brings Loop back below.
        Anim.wrapMode = WrapMode.PingPong;
        Assert.Equal(WrapMode.PingPong, Anim["loop"]!.wrapMode);
        Anim.wrapMode = WrapMode.Default;
        Assert.Equal(WrapMode.Loop, Anim["loop"]!.wrapMode);
        Assert.Equal(WrapMode.Once, Anim["plain"]!.EffectiveWrap);
    }

    /// <summary>
    /// Offers a float field and an int property, so curves are tested on both kinds of member and
    /// on conversion from float to int.
    /// </summary>
    private sealed class Probe : ScriptBehaviour
    {
        public float level;
        public int Count { get; set; }
    }
}
