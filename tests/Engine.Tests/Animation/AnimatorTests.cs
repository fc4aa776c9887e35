/*
 * Checks the animator's state machine: transitions, conditions, triggers, parameters, direct play
 * and cross fades, layers, clocks and events. The constructor builds one layer with the states "a"
 * and "b". Each test then adds the transitions, parameters or layers it needs and calls Start,
 * which hands the controller to the animator. Steps of the clock follow, and x shows the blend
 * while the state info shows where the machine is. The last test uses the fixture's legacy
 * animation instead.
 */
namespace Engine.Tests.Animating;

/// <summary>The animator on the virtual clock: frames of 1/4 s, clips "a" (x = 0), "b" (x = 10) and "ramp" (x from 0 to 4), each 1 s and looping.</summary>
public sealed class AnimatorTests : AnimationFixture
{
    private readonly Animator _animator;
    private readonly RuntimeAnimatorController _c = new() { name = "test" };
    private readonly AnimatorControllerLayer _base;
    private readonly AnimatorState _a, _b;

    public AnimatorTests()
    {
        // The object also carries the fixture's legacy Animation. It has no clips in the animator
        // tests, so it does not compete for x.
        _animator = Go.AddComponent<Animator>()!;
        _base = _c.AddLayer("Base");
        // No default state is named, and the layer starts in this one, the first added.
        _a = _base.AddState("a", LinearX("a", WrapMode.Loop, (0f, 0f), (1f, 0f)));
        _b = _base.AddState("b", LinearX("b", WrapMode.Loop, (0f, 10f), (1f, 10f)));
    }

    /// <summary>
    /// Rises 4 per second, so each quarter-second step at normal speed adds 1 to x.
    /// </summary>
    private static AnimationClip Ramp() => LinearX("ramp", WrapMode.Loop, (0f, 0f), (1f, 4f));

    /// <summary>
    /// Called after the states, parameters and layers are set up, since the animator takes
    /// parameter defaults and layer weights from the controller it is given.
    /// </summary>
    private void Start() => _animator.runtimeAnimatorController = _c;

    /// <summary>
    /// Looks at the base layer only. During a transition the state being left is still the current
    /// one; the target is the next state until the fade ends.
    /// </summary>
    private bool Current(string name) => _animator.GetCurrentAnimatorStateInfo(0).IsName(name);

    [Fact]
    public void An_exit_time_transition_cross_fades_frame_by_frame()
    {
        AnimatorStateTransition t = _a.AddTransition(_b);
        t.hasExitTime = true;
        t.exitTime = 1f;
        t.duration = 0.5f;
        Start();
        Run(3);
        Assert.True(Current("a"));
        Assert.Equal(0.75f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.False(_animator.IsInTransition(0));
        Run(1); // a reaches its exit time: the transition starts at the end of this frame
        Assert.True(_animator.IsInTransition(0));
        Assert.True(_animator.GetNextAnimatorStateInfo(0).IsName("b"));
        // The fade has begun but has no weight yet, so x is still that of "a".
        Assert.Equal(0f, X, 3);
        Run(1);
        // 0.25 s into a 0.5 s fade gives "b" half the weight.
        Assert.Equal(5f, X, 3);
        Run(1);
        Assert.False(_animator.IsInTransition(0));
        Assert.True(Current("b"));
        // A state answers to its plain name and also to the name with its layer in front.
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Base.b"));
        Assert.Equal(10f, X, 3);
        // "b" has been running since the fade began, not since it ended: two steps make 0.5 s of
        // its 1 s clip.
        Assert.Equal(0.5f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void An_exit_time_below_1_on_a_loop_opens_only_in_the_frame_each_loop_passes_it()
    {
        _c.AddParameter("go", AnimatorControllerParameterType.Bool);
        AnimatorStateTransition t = _a.AddTransition(_b);
        t.hasExitTime = true;
        t.exitTime = 0.5f;
        // Exit time and condition must both hold in the same frame; a condition that turns true
        // after the point has passed waits for the next loop.
        t.AddCondition(AnimatorConditionMode.If, 0f, "go");
        Start();
        Run(3);
        _animator.SetBool("go", true); // at 0.75: the point 0.5 of this loop has passed
        Run(2);
        Assert.True(Current("a"));
        Run(1); // from 1.25 to 1.5: the second loop's 0.5
        Assert.True(Current("b"));
    }

    [Fact]
    public void A_trigger_opens_one_transition_and_is_cleared_by_it()
    {
        _c.AddParameter("jump", AnimatorControllerParameterType.Trigger);
        _a.AddTransition(_b).AddCondition(AnimatorConditionMode.If, 0f, "jump");
        // Both directions test the same trigger, so a trigger that was not used up would send the
        // machine straight back to "a".
        _b.AddTransition(_a).AddCondition(AnimatorConditionMode.If, 0f, "jump");
        Start();
        Run(1);
        _animator.SetTrigger("jump");
        Run(1);
        Assert.True(Current("b"));
        // No duration is set, so "b" has full weight in the very step that takes the transition.
        Assert.Equal(10f, X, 3);
        Run(2);
        Assert.True(Current("b"));
        _animator.SetTrigger("jump");
        // Clearing the trigger before a step runs means no transition ever sees it.
        _animator.ResetTrigger("jump");
        Run(1);
        Assert.True(Current("b"));
    }

    /// <summary>
    /// Greater is strict: a value equal to the threshold 2 does not open the transition.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 2f, 2.5f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 2f, 1.5f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 4f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 4f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    public void Conditions_test_their_parameters(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        AnimatorControllerParameter p = _c.AddParameter("p", type);
        // With a default of true, IfNot can open only if SetBool(false) really replaces the
        // default.
        p.defaultBool = true;
        _a.AddTransition(_b).AddCondition(mode, threshold, "p");
        Start();
        switch (type)
        {
            case AnimatorControllerParameterType.Float: _animator.SetFloat("p", value); break;
            case AnimatorControllerParameterType.Int: _animator.SetInteger("p", (int)value); break;
            // The value column is a float for all rows, so a bool is passed as 0 or 1.
            default: _animator.SetBool("p", value != 0f); break;
        }
        Run(1);
        Assert.Equal(taken, Current("b"));
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_wrong_names_or_kinds_are_warned_and_ignored()
    {
        _c.AddParameter("pace", AnimatorControllerParameterType.Float).defaultFloat = 1.5f;
        _c.AddParameter("count", AnimatorControllerParameterType.Int).defaultInt = 2;
        Start();
        // The hexadecimal constant is larger than int.MaxValue, so the cast to int needs unchecked
        // to compile.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789")); // CRC-32
        Assert.Equal(0, Animator.StringToHash(""));
        Assert.Equal(1.5f, _animator.GetFloat("pace"));
        // A parameter can be reached by its hash as well as by its name.
        Assert.Equal(2, _animator.GetInteger(Animator.StringToHash("count")));
        Assert.Equal(2, _animator.parameterCount);
        _animator.SetFloat("nothing", 1f);
        Assert.True(Logged(LogType.Warning, "the parameter 'nothing' does not exist"));
        _animator.SetBool("pace", true);
        Assert.True(Logged(LogType.Warning, "the parameter 'pace' is a Float, not a Bool"));
        // The refused SetBool must leave the float at its default.
        Assert.Equal(1.5f, _animator.GetFloat("pace"));
    }

    [Fact]
    public void Play_starts_a_state_at_once_and_hash_0_restarts_the_current_state()
    {
        _a.motion = Ramp();
        Start();
        Run(2);
        Assert.Equal(2f, X, 3);
        _animator.Play(0, 0, 0f);
        // Play takes effect at once, so the time reads 0 before the next step.
        Assert.Equal(0f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Run(1);
        Assert.Equal(1f, X, 3);
        _animator.Play("b", 0, 0.5f);
        Assert.True(Current("b"));
        Assert.Equal(0.5f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        _animator.Play("nowhere");
        Assert.True(Logged(LogType.Warning, "the state nowhere could not be played"));
        // An unknown state name is only warned about; the current state goes on.
        Assert.True(Current("b"));
        _animator.Play("b"); // already playing: goes on from its time
        Assert.Equal(0.5f, _animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Cross_fades_blend_over_seconds_or_a_share_of_the_current_length()
    {
        Start();
        Run(1);
        _animator.CrossFadeInFixedTime("b", 0.5f);
        // Half of the 0.5 s fade, so x is halfway from 0 to 10.
        Run(1);
        Assert.Equal(5f, X, 3);
        Run(1);
        Assert.Equal(10f, X, 3);
        Assert.False(_animator.IsInTransition(0));
        _animator.CrossFade("a", 1f, 0, 0.25f); // a whole length of b: 1 s, a starting at a quarter
        // The last argument sets where the new state begins, and it shows before a step has run.
        Assert.Equal(0.25f, _animator.GetNextAnimatorStateInfo(0).normalizedTime);
        Run(2);
        Assert.Equal(5f, X, 3);
        Run(2);
        Assert.Equal(0f, X, 3);
        Assert.True(Current("a"));
    }

    [Fact]
    public void Layers_override_by_weight_and_add_their_changes()
    {
        AnimatorControllerLayer over = _c.AddLayer("Over");
        // Read when the animator receives the controller; afterwards SetLayerWeight changes the
        // running weight.
        over.defaultWeight = 0.5f;
        over.AddState("b", _b.motion);
        AnimatorControllerLayer add = _c.AddLayer("Add");
        add.blendingMode = AnimatorLayerBlendingMode.Additive;
        add.AddState("ramp", Ramp());
        Start();
        Run(2);
        Assert.Equal(5f + 2f, X, 3); // a (0) and b (10) half each, then the ramp's 2 since its start
        _animator.SetLayerWeight(1, 1f);
        _animator.SetLayerWeight(2, 0.5f);
        Run(1);
        // At full weight the second layer hides "a" and gives 10. The ramp has risen 3 by 0.75 s,
        // and half of that is added.
        Assert.Equal(10f + 1.5f, X, 3);
        Assert.Equal(3, _animator.layerCount);
        Assert.Equal(2, _animator.GetLayerIndex("Add"));
        Assert.Equal(1f, _animator.GetLayerWeight(0));
    }

    [Fact]
    public void Speed_scales_the_states_and_a_disabled_animator_stands_still_and_starts_over()
    {
        _a.motion = Ramp();
        Start();
        _animator.speed = 2f;
        Run(1);
        // One step at speed 2 plays 0.5 s of the ramp.
        Assert.Equal(2f, X, 3);
        _animator.enabled = false;
        Run(2);
        Assert.Equal(2f, X, 3);
        _animator.speed = 1f;
        _animator.enabled = true;
        Run(1);
        // Enabling starts the state from 0, so one step gives 1. Had it gone on from where it
        // stopped, x would be 3.
        Assert.Equal(1f, X, 3);
    }

    [Fact]
    public void Update_modes_pick_the_clock()
    {
        _a.motion = Ramp();
        Start();
        _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Scaled time stands still from here, so the rise to 1 can only come from the unscaled
        // clock.
        Time.timeScale = 0f;
        Run(1);
        Assert.Equal(1f, X, 3);
        Time.timeScale = 1f;
        _animator.updateMode = AnimatorUpdateMode.AnimatePhysics;
        // Deliberately not a multiple of the 0.25 s frame, so that frames and physics steps fall
        // apart and the carried remainder matters.
        Time.fixedDeltaTime = 0.375f;
        Run(1); // 0.25 s: no whole step yet
        Assert.Equal(1f, X, 3);
        Run(1); // 0.5 s: one step, 0.125 carried
        // The ramp was at 0.25 s, and one physics step brings it to 0.625 s: 0.625 × 4 = 2.5.
        Assert.Equal(2.5f, X, 3);
        Time.fixedDeltaTime = 0.02f;
    }

    [Fact]
    public void A_transition_from_the_source_cuts_into_one_under_way_when_its_interruption_allows()
    {
        AnimatorState c = _base.AddState("c", LinearX("c", WrapMode.Loop, (0f, -10f), (1f, -10f)));
        _c.AddParameter("toC", AnimatorControllerParameterType.Trigger);
        AnimatorStateTransition slow = _a.AddTransition(_b);
        // Opens after the first step and then fades for a full second, which leaves time to try an
        // interruption.
        slow.hasExitTime = true;
        slow.exitTime = 0.25f;
        slow.duration = 1f;
        AnimatorStateTransition cut = _a.AddTransition(c);
        cut.AddCondition(AnimatorConditionMode.If, 0f, "toC");
        Start();
        Run(2);
        Assert.True(_animator.IsInTransition(0));
        _animator.SetTrigger("toC");
        Run(1);
        Assert.False(_animator.GetNextAnimatorStateInfo(0).IsName("c")); // interruption None: the trigger waits
        // Changed on the controller's own transition after Start, and it takes effect: the
        // animator does not work from settings fixed at the start.
        slow.interruptionSource = TransitionInterruptionSource.Source;
        Run(4);
        // Left alone, the slow fade would have ended in "b", which has no transition to "c".
        // Reaching "c" therefore proves that the fade was cut short, and that the trigger was
        // still set.
        Assert.True(Current("c"));
    }

    [Fact]
    public void Clip_events_fire_once_per_pass_for_the_states_a_layer_plays_after_the_pose()
    {
        // The events go on the clips the states already hold. Each passes its own time, with 10
        // added for "b", so the list of calls shows both clip and moment.
        var clip = (AnimationClip)_a.motion!;
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = nameof(Marks.Mark), floatParameter = 0f });
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = nameof(Marks.Mark), floatParameter = 0.5f });
        ((AnimationClip)_b.motion!).AddEvent(new AnimationEvent { time = 0.25f, functionName = nameof(Marks.Mark), floatParameter = 10.25f });
        Marks marks = Go.AddComponent<Marks>()!;
        Start();
        Run(6); // a from 0 to 1.5 s: its start, 0.5, the loop's 0 at 1 and 1.5
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.5f }, marks.Calls);
        _animator.CrossFadeInFixedTime("b", 0.5f);
        Run(1); // a passes nothing from 1.5 to 1.75; b starts at 0 and passes 0.25
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.5f, 10.25f }, marks.Calls);
        Assert.Equal(5f, marks.XAtLast, 3); // the pose was written first: a (0) and b (10) half each
    }

    /// <summary>
    /// Receives the events and notes x at the moment of the call, which is how the test sees
    /// whether the pose was already written.
    /// </summary>
    private sealed class Marks : ScriptBehaviour
    {
        public readonly List<float> Calls = new();
        public float XAtLast;

        public void Mark(float t)
        {
            Calls.Add(t);
            XAtLast = transform.localPosition.x;
        }
    }

    /// <summary>
    /// Start is not called, so the animator has no controller and only the legacy animation moves
    /// x.
    /// </summary>
    [Fact]
    public void A_legacy_additive_state_adds_its_change_on_top_of_the_blended_ones()
    {
        Add(LinearX("base", WrapMode.Loop, (0f, 10f), (1f, 10f)));
        Add(Ramp());
        Anim["ramp"]!.blendMode = AnimationBlendMode.Additive;
        Anim.Play("base");
        // A fade length of 0 gives the ramp its full weight at once, without stopping "base".
        Anim.Blend("ramp", 1f, 0f);
        Run(2);
        // The ramp has changed by 2 since its start, and this is added to 10. Ordinary blending at
        // equal weights would give the average, 6.
        Assert.Equal(12f, X, 3);
    }
}
