/*
 * Exercises the small visual helper components: lightning, pick-up flight, delayed and repeating
 * effects, lines, replay and camera textures. A test builds its objects, adds the helper, advances
 * the engine through Frames and checks the visible result. The frame counts matter, because many
 * checks sit just before and just after a time limit. The engine's state is static and shared, so
 * it is reset around each test.
 */
using Engine;

namespace Client.Tests.Render.Overlays;

/// <summary>The small effect helpers stepped on a fixed frame.</summary>
public sealed class EffectHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so this and Dispose enclose every theory row as
    /// well as every fact.
    /// </summary>
    public EffectHelperTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    private static void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) Runtime.Step(dt);
    }

    /// <summary>
    /// A segment splits while its displacement is not below the detail, and the displacement halves
    /// at each level. From 8 with detail 1 that makes four levels, 2^4 = 16 segments and 17 points;
    /// the cap of twelve gives 2^12 + 1 = 4097.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 17)]          // halvings at 8, 4, 2, 1: 16 segment starts and the end
    [InlineData(0.5f, 1f, 2)]         // below the detail: a straight bolt
    [InlineData(1f, 0f, 2)]           // no detail: drawn straight instead of halving for ever
    [InlineData(1f, -2f, 2)]
    [InlineData(1e9f, 1e-9f, 4097)]   // a huge ratio stops at 12 halvings
    public void A_bolt_has_two_to_the_halvings_plus_one_points(float displacement, float detail, int points)
    {
        var go = new GameObject("bolt");
        LineRenderer line = go.AddComponent<LineRenderer>();
        ChainLightning bolt = go.AddComponent<ChainLightning>();
        // A fixed seed keeps the bolt the same in each run.
        var rng = new System.Random(7);
        bolt.Random = () => (float)rng.NextDouble();
        bolt.Displacement = displacement;
        bolt.Detail = detail;
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(10f, 0f, 0f);
        bolt.DrawLightning(start, end);
        Assert.Equal(points, line.positionCount);
        // The two ends must match exactly, since the random offsets apply to middle points.
        Assert.Equal(start, line.GetPosition(0));
        Assert.Equal(end, line.GetPosition(points - 1));
        Assert.All(bolt.Points, p => Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z)));
    }

    [Fact]
    public void A_middle_point_moves_at_most_half_the_displacement_on_each_axis()
    {
        var go = new GameObject("bolt");
        go.AddComponent<LineRenderer>();
        ChainLightning bolt = go.AddComponent<ChainLightning>();
        // The offset is (random - 0.5) × displacement, so 1 with displacement 2 gives +1 on each
        // axis and moves the middle from (2, 0, 0) to (3, 1, 1). The next level's displacement of
        // 1 is below the detail of 1.5, so there is a single split.
        bolt.Random = () => 1f;   // the largest offset
        bolt.Displacement = 2f;
        bolt.Detail = 1.5f;
        bolt.DrawLightning(Vector3.zero, new Vector3(4f, 0f, 0f));
        Assert.Equal(new[] { Vector3.zero, new Vector3(3f, 1f, 1f), new Vector3(4f, 0f, 0f) }, bolt.Points);
    }

    /// <summary>
    /// Starts a pick-up at the origin towards a target on the x axis and returns the list its
    /// callback writes to. The flight time is distance / standDistance, so 10 and 5 give 2 s, or
    /// twenty frames of 0.1 s.
    /// </summary>
    private static (GameObject self, GameObject target, List<string> calls) Flight(float distance, float standDistance)
    {
        var self = new GameObject("pickup");
        var target = new GameObject("bag");
        target.transform.position = new Vector3(distance, 0f, 0f);
        var calls = new List<string>();
        PickUpFollowEffect fx = self.AddComponent<PickUpFollowEffect>();
        fx.SetParams(target, () => calls.Add("end"), standDistance, 1f, 0.5f);
        return (self, target, calls);
    }

    [Fact]
    public void A_pick_up_flies_ten_units_at_five_for_two_seconds_then_calls_back_and_goes()
    {
        var (self, _, calls) = Flight(10f, 5f);
        Frames(1, 0.1f);
        Assert.Equal(Vector3.zero, self.transform.position);   // the first frame sits at the curve's start
        Frames(9, 0.1f);
        // t = 0.45 after nine steps: bent upward by the first control point (up × d × 1)
        Assert.True(self.transform.position.y > 1f, $"the flight bends upward: {self.transform.position}");
        // Nineteen frames so far, one short of the end; the twentieth runs the callback and
        // removes the object.
        Frames(9, 0.1f);
        Assert.Empty(calls);
        Frames(1, 0.1f);
        Assert.Equal("end", Assert.Single(calls));
        Assert.False(Engine.Object.IsAlive(self));
    }

    [Fact]
    public void A_pick_up_follows_a_moving_target_to_its_end()
    {
        var (self, target, _) = Flight(10f, 5f);
        Frames(15, 0.1f);
        // The target moves sideways after 15 of 20 frames. The flight can gain z only if it reads
        // the target's position again as it goes, not once at the start.
        target.transform.position = new Vector3(10f, 0f, 4f);
        Frames(4, 0.1f);
        Assert.True(self.transform.position.z > 1.5f, $"the end follows the target: {self.transform.position}");
    }

    [Fact]
    public void A_pick_up_whose_target_vanishes_goes_without_calling_back()
    {
        var (self, target, calls) = Flight(10f, 5f);
        Frames(3, 0.1f);
        // Removing the target is not an arrival, so the pick-up must go without running the
        // callback.
        Engine.Object.Destroy(target);
        Frames(2, 0.1f);
        Assert.Empty(calls);
        Assert.False(Engine.Object.IsAlive(self));
    }

    /// <summary>
    /// With both values 0 the flight time would be 0 / 0, and a comparison with NaN is false, so an
    /// end test built on it alone would not be met.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0f, 0f)]   // no distance and no speed: still ends at once instead of never
    public void A_pick_up_on_its_target_ends_and_calls_back_in_the_first_frame(float distance, float standDistance)
    {
        var (self, _, calls) = Flight(distance, standDistance);
        Frames(1, 0.1f);
        Assert.Single(calls);
        Assert.False(Engine.Object.IsAlive(self));
    }

    [Fact]
    public void Staggered_entries_show_at_their_delays_and_all_show_when_disabled()
    {
        var root = new GameObject("fx");
        // Inactive while the component is added and filled in, so that its entries are in place
        // when activation starts it.
        root.SetActive(false);
        var a = new GameObject("a");
        var b = new GameObject("b");
        DelayPlayEffect fx = root.AddComponent<DelayPlayEffect>();
        fx.effectInfos = new[] { new EffectInfo { go = a, delay = 0f }, new EffectInfo { go = b, delay = 0.5f } };
        root.SetActive(true);
        // Activation hides both entries, including the one with no delay, which appears on the
        // next frame.
        Assert.Equal((false, false), (a.activeSelf, b.activeSelf));
        Frames(1, 0.1f);
        Assert.Equal((true, false), (a.activeSelf, b.activeSelf));
        // The first frame checks at elapsed 0, so the fifth checks at 0.4 and the sixth at 0.5,
        // where the second entry is due.
        Frames(4, 0.1f);   // elapsed 0.4 at the fifth frame's check
        Assert.False(b.activeSelf);
        Frames(1, 0.1f);
        Assert.True(b.activeSelf);
        // Shut down with the entries still under its control, the helper must leave both showing
        // and not strand one hidden.
        root.SetActive(false);
        fx.enabled = false;
        Assert.Equal((true, true), (a.activeSelf, b.activeSelf));
    }

    [Fact]
    public void A_delayed_object_hides_then_shows_after_its_delay_at_every_activation()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        DelayEffect fx = go.AddComponent<DelayEffect>();
        fx.delayTime = 0.5f;
        // The second round shows that the delay starts afresh on activation instead of carrying
        // over the spent time.
        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            // The object hides itself during its own activation, so it already reads inactive when
            // SetActive returns.
            Assert.False(go.activeSelf);
            Frames(4, 0.1f);
            Assert.False(go.activeSelf);
            // Six frames make 0.6 s, past the 0.5 s delay; the four before them made 0.4 s.
            Frames(2, 0.1f);
            Assert.True(go.activeSelf);
            Frames(3, 0.1f);
            Assert.True(go.activeSelf);   // stays shown
            go.SetActive(false);
        }
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]   // no lifetime: kept
    public void An_effect_with_a_lifetime_is_destroyed_when_it_has_run_out(float lifetime, bool destroyed)
    {
        var go = new GameObject("fx");
        go.AddComponent<DeadTime>().deadTime = lifetime;
        // 0.4 s is within the 0.5 s lifetime, and the three frames that follow take it to 0.7 s.
        Frames(4, 0.1f);
        Assert.True(go != null);
        Frames(3, 0.1f);
        // The local still holds its reference; a destroyed engine object compares equal to null
        // through the overloaded operator.
        Assert.Equal(destroyed, go == null);
    }

    /// <summary>
    /// Restarts fall on whole frames: 0.25 s is first passed at 0.3 s, and the count begins again
    /// from there without carrying the extra 0.05 s. The initial enable and four restarts make 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]      // off: never restarted
    [InlineData(0.25f, 5)]   // restarts at 0.3, 0.6, 0.9 and 1.2 s of a 1.2 s run
    public void A_repeating_effect_restarts_its_object_on_its_period(float repeat, int enables)
    {
        var go = new GameObject("fx");
        // Added while the object is active, so the first enable is already part of the count.
        EnableProbe probe = go.AddComponent<EnableProbe>();
        go.AddComponent<RepeatEffect>().m_repeatTime = repeat;
        Frames(12, 0.1f);
        Assert.Equal(enables, probe.Enables);
    }

    [Fact]
    public void A_line_through_one_object_keeps_one_position_and_follows_nothing()
    {
        var go = new GameObject("line");
        LineRenderer line = go.AddComponent<LineRenderer>();
        // Turned off on purpose, so that the next check proves adding the drawer turns it on.
        line.useWorldSpace = false;
        DynamicLineDrawer drawer = go.AddComponent<DynamicLineDrawer>();
        Assert.True(line.useWorldSpace);
        var p = new GameObject("p");
        var q = new GameObject("q");
        q.transform.position = new Vector3(1f, 2f, 3f);
        drawer.SetLinePoints(new[] { p, q });
        Frames(1, 0.1f);
        Assert.Equal(new[] { Vector3.zero, new Vector3(1f, 2f, 3f) }, line.positions);
        // With a single point there is no line to keep up to date, so moving q afterwards must
        // leave the stored position behind.
        drawer.SetLinePoints(new[] { q });
        q.transform.position = new Vector3(5f, 5f, 5f);
        Frames(1, 0.1f);
        Assert.Equal(1, line.positionCount);
        Assert.NotEqual(q.transform.position, line.GetPosition(0));
    }

    [Fact]
    public void A_circle_line_closes_on_its_first_point()
    {
        var go = new GameObject("circle");
        go.AddComponent<LineDrawer>().radius = 2;
        Frames(1, 0.1f);
        LineRenderer line = go.GetComponent<LineRenderer>()!;
        Assert.False(line.useWorldSpace);
        // 64 segments and one more point that repeats the first.
        Assert.Equal(65, line.positionCount);
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetPosition(0));
        // Compared with a tolerance, because sine and cosine of a full turn do not come back to
        // exact values.
        Assert.True(Vector3.Distance(line.GetPosition(0), line.GetPosition(64)) < 1e-4f);
        // Point 16 of 64 is a quarter turn, from +z round to +x.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), line.GetPosition(16)) < 1e-4f);
    }

    /// <summary>
    /// The particle system sits on the root and the renderers on a child, so both the object itself
    /// and what hangs below it are covered.
    /// </summary>
    [Fact]
    public void A_retry_replays_and_stops_what_is_under_it()
    {
        var root = new GameObject("fx");
        var child = new GameObject("trail");
        child.transform.SetParent(root.transform);
        TrailRenderer trail = child.AddComponent<TrailRenderer>();
        SkinnedMeshRenderer skin = child.AddComponent<SkinnedMeshRenderer>();
        ParticleSystem ps = root.AddComponent<ParticleSystem>();
        RetryEffect retry = root.AddComponent<RetryEffect>();
        retry.Stop();
        Assert.False(trail.enabled);
        Assert.False(skin.enabled);
        Assert.False(ps.isPlaying);
        retry.Play();
        Assert.True(trail.enabled);
        Assert.True(skin.enabled);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void A_retry_plays_every_animator_under_it_from_the_start_of_its_first_layer_state()
    {
        var root = new GameObject("fx");
        var child = new GameObject("prop");
        child.transform.SetParent(root.transform);
        var controller = new RuntimeAnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        // The two ramps climb at 1 and 10 units per second, so the child's x position tells which
        // state is playing and for how long.
        AnimatorState rise = layer.AddState("rise", Ramp("rise", 1f));
        AnimatorState high = layer.AddState("high", Ramp("high", 10f));
        controller.AddParameter("up", AnimatorControllerParameterType.Trigger);
        rise.AddTransition(high).AddCondition(AnimatorConditionMode.If, 0f, "up");
        Animator animator = child.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Inactive while RetryEffect is added, so the helper must also reach an animator that was
        // off at that moment.
        child.SetActive(false);
        RetryEffect retry = root.AddComponent<RetryEffect>();
        child.SetActive(true);
        animator.SetTrigger("up");
        Frames(3, 0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("high"));
        retry.Play(); // still enabled: the state it plays starts again
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("high"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // One frame of 0.25 s at 10 units per second gives 2.5, which confirms the replay began at
        // 0.
        Frames(1, 0.25f);
        Assert.Equal(2.5f, child.transform.localPosition.x, 3);
        retry.Stop();
        Assert.False(animator.enabled);
        // The disabled animator leaves the position where it was while time goes on.
        Frames(1, 0.25f);
        Assert.Equal(2.5f, child.transform.localPosition.x, 3);
        retry.Play(); // enabled again: back to the default state, from its start
        Assert.True(animator.enabled);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("rise"));
        // Two frames of 0.25 s at 1 unit per second give 0.5.
        Frames(2, 0.25f);
        Assert.Equal(0.5f, child.transform.localPosition.x, 3);
    }

    /// <summary>A clip moving local x from 0 to <paramref name="end"/> over one second, looping.</summary>
    private static AnimationClip Ramp(string name, float end)
    {
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Loop };
        // Both tangents equal the slope over the one-second length, so the curve is a straight
        // line: with an end of 10, 0.25 s gives 2.5. Flat tangents would ease in and out and break
        // the exact positions expected above.
        clip.SetCurve("", typeof(Transform), "localPosition.x", new AnimationCurve(new Keyframe(0f, 0f, end, end), new Keyframe(1f, end, end, end)));
        return clip;
    }

    [Fact]
    public void A_camera_image_gets_a_texture_of_its_whole_pixel_size_and_lets_it_go()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        canvas.AddComponent<Canvas>();
        var img = new GameObject("img", typeof(RectTransform));
        img.transform.SetParent(canvas.transform, false);
        RawImage raw = img.AddComponent<RawImage>();
        // Fractions on purpose: the texture size is cut down to whole pixels, 256 by 128, not
        // rounded up to 257.
        raw.rectTransform.sizeDelta = new Vector2(256.7f, 128.2f);
        Camera cam = new GameObject("cam").AddComponent<Camera>();
        DynamicRenderTexture drt = img.AddComponent<DynamicRenderTexture>();
        drt.IntCamera = cam;
        drt.OutImage = raw;
        Frames(1, 0.1f);
        RenderTexture rt = drt.Texture!;
        Assert.Equal((256, 128, 24), (rt.width, rt.height, rt.depth));
        Assert.Same(rt, cam.targetTexture);
        Assert.Same(rt, raw.texture);
        // Destroys the component alone. The camera and image live on, so their references to its
        // texture must be cleared.
        Engine.Object.Destroy(drt);
        Frames(1, 0.1f);
        Assert.Null(cam.targetTexture);
        Assert.Null(raw.texture);
    }
}
