/*
 * Steps a post-processing controller frame by frame and compares its pose, field of view and
 * effect values with linear interpolation done by hand. Start loads a setting with easily
 * told-apart end values, builds the controller through the rig and runs one frame; the intro and
 * missing-data tests build it themselves. Zoom only requests a direction, and the later Steps
 * calls carry it out: first the move, then, when the dynamic switch is on, the fade of bloom,
 * depth of field and light radius. Zooming out runs both back together.
 */
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>The glide, zoom and fade of a display camera on a fixed step of 1/8 s, with the default camera setting.</summary>
public sealed class ZoomTests : IDisposable
{
    /// <summary>
    /// A power of two, so eight steps add up to exactly 1 s and a phase ends on the expected frame
    /// without rounding drift.
    /// </summary>
    private const float Dt = 0.125f;
    /// <summary>
    /// The rest and zoomed positions that the default camera setting leads to; the tests
    /// interpolate between them.
    /// </summary>
    private static readonly Vector3 Rest = new(-48f, -5f, 28f);
    private static readonly Vector3 Zoomed = new(-30f, 30f, 0f);
    private readonly EffectRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static void Steps(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
            Runtime.Step(dt);
    }

    /// <summary>
    /// The values give each fade visible ends: bloom goes from 2 to 0, far blur up to 8, light
    /// radius from 1 to 3, and water distortion from 10 to 100. Both times default to 1 s, or eight
    /// steps each.
    /// </summary>
    private PostProcessingCtrl Start(bool dynamic = true, float fadeTime = 1f, float zoomTime = 1f, bool dof = true, bool bloom = true)
    {
        _rig.Load(EffectRig.Setting(lv =>
        {
            lv.camZoomFadeEffEnable = dynamic;
            lv.bloomSet.bloomEnable = bloom;
            lv.bloomSet.intensity = 2f;
            lv.dofSet.dofEnable = dof;
            lv.dofSet.farBlurScale = 8f;
            lv.dofSet.zoomInAreaLradius = 3f;
            lv.areaLightSet.rayRadius = 1f;
            lv.waterSet.initDistortion = 10f;
            lv.waterSet.zoomWaterDistortion = 100f;
        }, c => { c._zoomFadeTime = fadeTime; c._zoomInTime = zoomTime; }));
        PostProcessingCtrl ctrl = _rig.Build();
        // One frame puts the camera in its rest pose before a test asks for a zoom.
        Steps(1);
        return ctrl;
    }

    /// <summary>
    /// Compares to three decimals, because the interpolated positions carry float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.z, actual.z, 3);
    }

    [Fact]
    public void A_zoom_in_reaches_the_zoom_pose_and_field_of_view_in_the_zoom_time_then_fades_the_effects()
    {
        PostProcessingCtrl ctrl = Start();
        AssertNear(Rest, ctrl.transform.localPosition);
        Assert.Equal(27f, _rig.Camera!.fieldOfView, 3);
        Assert.False(ctrl._dofEnabled); // 27 degrees is too wide for depth of field

        ctrl.Zoom(true);
        // Four of eight steps is half way: the field of view is (27 + 15) / 2 = 21.
        Steps(4);
        AssertNear(Vector3.Lerp(Rest, Zoomed, 0.5f), ctrl.transform.localPosition);
        Assert.Equal(21f, _rig.Camera.fieldOfView, 3);
        Steps(4);
        AssertNear(Zoomed, ctrl.transform.localPosition);
        Assert.Equal(15f, _rig.Camera.fieldOfView, 3);
        Assert.Equal(100f, ctrl._waterDistor);
        // Depth of field comes on in the same frame that finishes the move, before the fade has
        // advanced.
        Assert.True(ctrl._dofEnabled);
        Assert.True(ctrl._zoomInBeginBlur);

        Steps(4);
        // Half of the fade: bloom 2 to 1, far blur 0 to 4, light radius 1 to 2.
        Assert.Equal((1f, 4f, 2f), (ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius));
        Steps(4);
        // Bloom is switched off once its intensity reaches 0, and the process flag drops with the
        // end of the fade.
        Assert.Equal((0f, 8f, 3f, false, false), (ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius, ctrl._bloomEnabled, ctrl._lerpProcess));
        Steps(1);
        Assert.True(ctrl._dofEnabled); // 15 degrees keeps it on
    }

    /// <summary>
    /// The zoom timer runs backwards from where it stood instead of restarting: 0.5 s less one step
    /// is 0.375, and three more steps reach 0.
    /// </summary>
    [Fact]
    public void A_zoom_out_requested_half_way_runs_back_from_the_half_way_point()
    {
        PostProcessingCtrl ctrl = Start();
        ctrl.Zoom(true);
        Steps(4);
        ctrl.Zoom(false);
        Steps(1);
        AssertNear(Vector3.Lerp(Rest, Zoomed, 0.375f), ctrl.transform.localPosition);
        Steps(3);
        AssertNear(Rest, ctrl.transform.localPosition);
        Assert.Equal(27f, _rig.Camera!.fieldOfView, 3);
        // The direction and process flags, the distortion and the timer all return to their idle
        // values, so a following zoom starts clean.
        Assert.Equal((false, false, 10f, 0f), (ctrl._zoomOUT, ctrl._lerpProcess, ctrl._waterDistor, ctrl._zoomTimer));
        Assert.True(ctrl._bloomEnabled);
        Assert.False(ctrl._dofEnabled);
    }

    [Fact]
    public void The_end_of_a_zoom_in_switches_depth_of_field_on_and_a_zoom_out_bloom_even_when_the_level_starts_them_off()
    {
        PostProcessingCtrl ctrl = Start(dof: false, bloom: false);
        Assert.False(ctrl._dofEnabled || ctrl._bloomEnabled);
        ctrl.Zoom(true);
        // Seven steps are 0.875 s, one short of the end, so depth of field must still be off.
        Steps(7);
        Assert.False(ctrl._dofEnabled);
        Steps(1);
        Assert.True(ctrl._dofEnabled);
        Steps(8);
        ctrl.Zoom(false);
        // Checked before another step: the request itself turns bloom on, so the fade back in has
        // something to show.
        Assert.True(ctrl._bloomEnabled);
        Steps(8);
        Assert.False(ctrl._dofEnabled); // the fade ran back out
        Assert.True(ctrl._bloomEnabled);
    }

    [Fact]
    public void Without_the_dynamic_switch_a_zoom_moves_only_pose_field_of_view_and_distortion()
    {
        PostProcessingCtrl ctrl = Start(dynamic: false);
        // A snapshot of the effect values, which must come through both directions unchanged.
        var before = (ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius, ctrl._bloomEnabled);
        ctrl.Zoom(true);
        // Twenty steps are 2.5 s, longer than zoom and fade together, so a fade that was going to
        // start would have finished.
        Steps(20);
        AssertNear(Zoomed, ctrl.transform.localPosition);
        Assert.Equal(100f, ctrl._waterDistor);
        Assert.Equal(before, (ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius, ctrl._bloomEnabled));
        Assert.False(ctrl._dofEnabled);
        ctrl.Zoom(false);
        Steps(20);
        Assert.Equal(before, (ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius, ctrl._bloomEnabled));
    }

    /// <summary>
    /// The zoom out lasts 1 s but the fade needs 2 s, so the fade is half way back when the move
    /// ends: bloom 1, far blur 4, radius 2. The eight further steps show that it stops there.
    /// </summary>
    [Fact]
    public void With_a_fade_longer_than_the_zoom_the_zoom_out_ends_with_the_effects_part_way_back()
    {
        PostProcessingCtrl ctrl = Start(fadeTime: 2f);
        ctrl.Zoom(true);
        // Eight steps for the zoom and sixteen for the 2 s fade.
        Steps(8 + 16);
        Assert.Equal(0f, ctrl._bloomIntensity);
        ctrl.Zoom(false);
        Steps(8 + 8);
        Assert.False(ctrl._lerpProcess);
        Assert.Equal((1f, 4f, 2f), (ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius));
    }

    /// <summary>
    /// Dividing elapsed time by a zero duration gives 0 / 0, which is NaN and would spread through
    /// each later interpolation. The rows cover zero durations with and without time passing, and
    /// normal durations on a stopped clock.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Dt)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f)]
    public void Zero_durations_and_zero_frame_times_never_give_NaN(float zoomTime, float fadeTime, float dt)
    {
        PostProcessingCtrl ctrl = Start(zoomTime: zoomTime, fadeTime: fadeTime);
        ctrl.Zoom(true);
        Steps(3, dt);
        ctrl.Zoom(false);
        Steps(3, dt);
        Vector3 p = ctrl.transform.localPosition;
        float[] values = { p.x, p.y, p.z, _rig.Camera!.fieldOfView, ctrl._waterDistor, ctrl._bloomIntensity, ctrl._dofFarScale, ctrl._lightRadius };
        Assert.All(values, v => Assert.False(float.IsNaN(v)));
        // A zero-length zoom finishes as soon as time passes, so here the camera must be back at
        // rest.
        if (zoomTime == 0f && dt > 0f)
            AssertNear(Rest, p);
    }

    [Fact]
    public void Zoom_requests_are_ignored_while_the_intro_animation_plays()
    {
        _rig.Load(EffectRig.Setting());
        PostProcessingCtrl ctrl = _rig.Build(beforeController: anchor =>
        {
            // The clip lasts 5 s and is therefore still playing after the single step below, when
            // the zoom is requested.
            var clip = new AnimationClip { name = "intro" };
            clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 5f, 1f));
            var anim = anchor.AddComponent<Animation>();
            anim.AddClip(clip, "intro");
            anim.clip = clip;
        });
        Steps(1);
        ctrl.Zoom(true);
        Assert.False(ctrl._zoomIN);
    }

    [Fact]
    public void The_glide_waits_then_moves_from_the_start_pose_to_the_rest_pose_in_the_glide_time()
    {
        // A glide of 0.5 s takes four steps.
        _rig.Load(EffectRig.Setting(camera: c => c._animCamRestTime = 0.5f));
        PostProcessingCtrl ctrl = _rig.Build(beforeController: anchor =>
        {
            var clip = new AnimationClip { name = "intro" };
            // Holds the scale at 1 for 0.1 s, less than one step, so the intro ends at once and
            // leaves the position to the glide.
            clip.SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0f, 1f, 0.1f, 1f));
            var anim = anchor.AddComponent<Animation>();
            anim.AddClip(clip, "intro");
            anim.clip = clip;
        });
        // A wait of two steps, set after building but before the first frame.
        ctrl._camBeginLerpTime = 0.25f;
        Vector3 start = ctrl.transform.localPosition;
        Steps(1);
        AssertNear(start, ctrl.transform.localPosition);
        Steps(1); // the wait is over: the glide takes its first step in the same frame
        // That first glide step covers 0.125 / 0.5, a quarter of the way; the fourth one arrives.
        AssertNear(Vector3.Lerp(start, Rest, 0.25f), ctrl.transform.localPosition);
        Steps(1);
        AssertNear(Vector3.Lerp(start, Rest, 0.5f), ctrl.transform.localPosition);
        Assert.False(ctrl._animLerped);
        Steps(2);
        AssertNear(Rest, ctrl.transform.localPosition);
        Assert.True(ctrl._animLerped);
    }

    [Fact]
    public void Without_quality_data_or_anchor_the_camera_keeps_working_with_no_effects()
    {
        Debug.Clear();
        // No setting is loaded before this, so the controller starts without quality data as well
        // as without its anchor.
        PostProcessingCtrl ctrl = _rig.Build(withAnchor: false);
        Steps(2);
        ctrl.Zoom(true);
        Steps(2);
        Assert.True(ctrl.enabled);
        Assert.False(ctrl._bloomEnabled || ctrl._dofEnabled || ctrl._areaLEnabled);
        // One warning over four frames and a zoom request: the message is not repeated per frame.
        Assert.Single(Debug.Entries, e => e.Type == LogType.Warning && e.Text.Contains("no quality data"));
    }
}
