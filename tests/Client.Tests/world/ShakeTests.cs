/*
 * Checks the camera's curve-driven shakes and the local jitter component by stepping a headless
 * scene and reading back positions, sizes and rotations. CameraRig.Shake turns four key lists (x,
 * y, size, roll) into a ShakeScreen; unless handOver is false, the controller is already running
 * it when the call returns. SetFollowObject drops a running shake and nothing advances before it
 * is called, so a test that expects movement follows the hero first and creates the shake second.
 * xUnit makes and disposes one instance per test, so each gets its own rig.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>Curve shakes of the map camera and the local jitter of <see cref="CamShake"/>.</summary>
public sealed class ShakeTests : IDisposable
{
    /// <summary>
    /// Stands for a curve without keys.
    /// </summary>
    private static readonly (float, float)[] None = [];

    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CameraController Controller => _rig.Controller;

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.0f, false)]    // equal to the last x key: not over
    [InlineData(1.01f, true)]
    public void A_shake_is_over_only_past_the_last_key_of_all_three_curves(float t, bool over)
    {
        // The three ends differ so the result shows which one decides: at 0.9 the y and size
        // curves are past 0.5 and 0.8, but x runs to 1, so the shake is not over.
        ShakeScreen shake = CameraRig.Shake([(0f, 0f), (1f, 5f)], [(0f, 0f), (0.5f, 2f)], [(0f, 0f), (0.8f, 3f)], None, handOver: false);

        Assert.Equal((1f, 0.5f, 0.8f), (shake.XTime, shake.YTime, shake.SizeTime));
        Assert.Equal(over, shake.IsOverTime(t));
    }

    [Fact]
    public void Each_curve_counts_until_its_last_key_and_the_roll_until_the_size_curve_ends()
    {
        // Flat curves give the same value at any time inside their keys, so a change between 0.4
        // and 0.9 can only be a cut-off. At 0.9 the roll is 0 although its own keys run to 2,
        // because the size curve ended at 0.8.
        ShakeScreen shake = CameraRig.Shake([(0f, 4f), (1f, 4f)], [(0f, 2f), (0.5f, 2f)], [(0f, 6f), (0.8f, 6f)],
            [(0f, 30f), (2f, 30f)], handOver: false);

        Assert.Equal([4f, 2f, 6f, 30f], Round(shake.GetXEvaluate(0.4f), shake.GetYEvaluate(0.4f), shake.GetSizeEvaluate(0.4f), shake.GetRotEvaluate(0.4f)));
        Assert.Equal([4f, 0f, 0f, 0f], Round(shake.GetXEvaluate(0.9f), shake.GetYEvaluate(0.9f), shake.GetSizeEvaluate(0.9f), shake.GetRotEvaluate(0.9f)));

        // Without size keys the roll's cut-off is already passed at 0.1, so 30 never shows.
        ShakeScreen noSize = CameraRig.Shake([(0f, 4f), (1f, 4f)], None, None, [(0f, 30f), (2f, 30f)], handOver: false);
        Assert.Equal(0f, noSize.GetRotEvaluate(0.1f));
    }

    [Fact]
    public void A_running_shake_moves_rolls_and_sizes_the_view_then_ends()
    {
        _rig.Hero.transform.position = new Vector3(2000f, 0f, 2900f);
        Controller.SetFollowObject(_rig.Hero);
        ShakeScreen shake = CameraRig.Shake([(0f, 50f), (0.2f, 50f)], [(0f, 20f), (0.2f, 20f)], [(0f, 10f), (0.2f, 10f)],
            [(0f, 5f), (0.2f, 5f)]);
        Assert.Same(shake, Controller.RunningShake);

        CameraRig.Step();

        // x + 50; y + 20 becomes 20 × 1.7434468 deeper; the size is 340 + 10 and the background scales with it.
        Assert.Equal(2050f, Controller.LastFollowPos.x, 2);
        // 1.7434468 equals 1 / sin 35°, and 35° is the pitch the camera is expected to return to
        // below. The shift is about 34.87, so z is near 3034.87.
        Assert.Equal(3000f + 20f * 1.7434468f, Controller.LastFollowPos.z, 2);
        Assert.Equal(350f, _rig.Camera.orthographicSize);
        Assert.Equal(350f / 340f, _rig.Bg.localScale.x, 5);
        Assert.Equal(350f / 340f, _rig.Hero.transform.localScale.x, 5);
        Assert.Equal(5f, _rig.CameraObject.transform.eulerAngles.z, 2);

        // Steps past the last key at 0.2 s, where the controller must let the shake go and zero
        // its time.
        CameraRig.Step(6);

        Assert.Null(Controller.RunningShake);
        Assert.Equal(0f, Controller.ShakeTime);
        Assert.Equal(2000f, Controller.LastFollowPos.x, 2);
        // The roll does not stay; the size and scales of the last shaking step do.
        Assert.Equal(Quaternion.Euler(35f, 0f, 0f), _rig.CameraObject.transform.rotation);
        Assert.Equal(350f, _rig.Camera.orthographicSize);
    }

    [Fact]
    public void A_shake_prepared_before_its_object_shows_is_handed_over_once()
    {
        ShakeScreen shake = CameraRig.Shake([(0f, 1f), (5f, 1f)], None, None, None);
        Assert.Same(shake, Controller.RunningShake);
        // Empties the controller, so a running shake seen after this could only come from a second
        // hand-over.
        Controller.SetShakeScreen(null);

        // Neither its first frame nor a later enable hands it over again.
        CameraRig.Step();
        shake.gameObject.SetActive(false);
        shake.gameObject.SetActive(true);
        Assert.Null(Controller.RunningShake);

        // Arms the shake again; the hand-over itself happens at the next enable, hence the switch
        // off and on.
        shake.SetShake(true);
        shake.gameObject.SetActive(false);
        shake.gameObject.SetActive(true);
        Assert.Same(shake, Controller.RunningShake);
    }

    /// <summary>
    /// Rounding to four places lets whole arrays be compared for exact equality.
    /// </summary>
    private static float[] Round(params float[] values) => values.Select(v => MathF.Round(v, 4)).ToArray();

    [Fact]
    public void A_shake_is_frozen_while_nothing_is_followed_and_dropped_by_SetFollowObject()
    {
        CameraRig.Shake([(0f, 1f), (5f, 1f)], None, None, None);

        // No object is followed yet, so three steps neither advance the shake's time nor end it.
        CameraRig.Step(3);
        Assert.Equal(0f, Controller.ShakeTime);
        Assert.NotNull(Controller.RunningShake);

        Controller.SetFollowObject(_rig.Hero);
        Assert.Null(Controller.RunningShake);
    }

    [Fact]
    public void CamShake_jitters_within_its_amplitude_for_the_stretched_duration_and_returns()
    {
        var go = new GameObject("Shaken");
        // A position away from zero tells a return to the origin from a reset to zero.
        go.transform.localPosition = new Vector3(5f, 6f, 7f);
        CamShake shake = go.AddComponent<CamShake>();
        shake.enabled = false;
        shake.enabled = true;
        var origin = new Vector3(5f, 6f, 7f);

        shake.Shake(0.5f, 3f, 2f);
        int frames = 0;
        bool moved = false;
        // The cap of 100 keeps a shake that never ends from hanging the run; the frame count below
        // then fails instead.
        while (shake.IsShaking && frames < 100)
        {
            CameraRig.Step(1, 0.1f);
            frames++;
            float away = (go.transform.localPosition - origin).magnitude;
            Assert.True(away <= 3.0001f, $"frame {frames}: {away}");
            // Without this a component that only counted frames and never moved would pass.
            moved |= away > 0f;
        }

        // 0.5 s stretched by 2 is ten frames of 0.1 s, and one more puts it back.
        Assert.Equal(11, frames);
        Assert.True(moved);
        Assert.Equal(origin, go.transform.localPosition);
    }
}
