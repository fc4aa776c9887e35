/*
 * Runs the camera controller's timed tweens and checks where the camera stands after a known
 * number of frames. xUnit builds a new instance, and so a new CameraRig, for each test; disposing
 * it resets the shared engine state. CameraRig.Step advances 1/30 s a frame, so a 1 s tween needs
 * 30 steps before its end value can be checked.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The map camera's tweened size and scripted moves.</summary>
public sealed class CameraTweenTests : IDisposable
{
    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CameraController Controller => _rig.Controller;

    /// <summary>
    /// Compares to two decimals, because the centre comes from subtracting the camera offset and
    /// carries float error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.z, actual.z, 2);
    }

    [Fact]
    public void DoCameraSize_tweens_the_size_with_the_background_but_not_the_hero()
    {
        Controller.SetFollowObject(_rig.Hero);

        Tweener? tween = Controller.DoCameraSize(680f, 0.5f);
        Assert.NotNull(tween);
        // Three frames are 0.1 s of the 0.5 s tween, so the size must lie between 340 and 680; the
        // 30 further frames outlast it.
        CameraRig.Step(3);
        float between = _rig.Camera.orthographicSize;
        CameraRig.Step(30);

        Assert.InRange(between, 341f, 679f);
        Assert.Equal(680f, _rig.Camera.orthographicSize, 3);
        Assert.Equal(2f, _rig.Bg.localScale.x, 4);
        Assert.Equal(Vector3.one, _rig.Hero.transform.localScale);
        Assert.Equal((7, 5), (Controller.ShowCol, Controller.ShowRow));
    }

    [Fact]
    public void DoMoveToTransform_aims_at_the_plain_position_and_the_tiles_follow_the_tween()
    {
        _rig.Hero.transform.position = new Vector3(1000f, 0f, 1000f);
        Controller.SetFollowObject(_rig.Hero);
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(2500f, 0f, 3000f);

        Assert.NotNull(Controller.DoMoveToTransform(spot, 1f));
        Assert.True(Controller.IsDoMove);
        Assert.Null(Controller.FollowTransform);
        int calls = _rig.View.Calls.Count;
        CameraRig.Step(10);
        Vector3 halfway = _rig.Centre;
        CameraRig.Step(30);

        AssertNear(new Vector3(2500f, 0f, 3000f), _rig.Centre);
        Assert.InRange(halfway.x, 1001f, 2499f);
        // The 10 + 30 stepped frames must each be matched by a view call on average, so calls go
        // on after the 30-frame tween has ended.
        Assert.True(_rig.View.Calls.Count >= calls + 40);
        AssertNear(_rig.Centre, _rig.View.Calls[^1].Position);
        // The hero no longer moves the camera.
        _rig.Hero.transform.position = new Vector3(100f, 0f, 100f);
        CameraRig.Step();
        AssertNear(new Vector3(2500f, 0f, 3000f), _rig.Centre);
    }

    [Fact]
    public void DoReset_aims_at_the_follow_point_with_the_offset_and_the_root()
    {
        _rig.Hero.transform.position = new Vector3(1500f, 0f, 1900f);
        var root = new GameObject("Root");
        root.transform.localPosition = new Vector3(10f, 0f, 20f);
        Controller.SetFollowObjectEX(root);
        Controller.SetFollowObject(_rig.Hero);
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(3000f, 0f, 3000f);
        Controller.DoMoveToTransform(spot, 0.1f);
        CameraRig.Step(10);
        // The scripted move clears the follow target, so it is set again to give DoReset a point
        // to aim at.
        Controller.SetFollowObject(_rig.Hero);
        Controller.SetFollowObjectEX(root);

        Assert.NotNull(Controller.DoReset(0.2f));
        CameraRig.Step(15);

        // x is the hero's 1500 plus the root's 10; z is 1900 + 20 plus 100 of follow offset. From
        // there a second reset returns no tween.
        AssertNear(new Vector3(1510f, 0f, 2020f), _rig.Centre);
        Assert.Null(Controller.DoReset(0.2f));
    }

    [Fact]
    public void A_shake_is_frozen_while_the_camera_tweens()
    {
        Controller.SetFollowObject(_rig.Hero);
        CameraRig.Shake([(0f, 10f), (5f, 10f)], [], [], []);
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(2000f, 0f, 2000f);
        Controller.DoMoveToTransform(spot, 1f);
        float shakeTime = Controller.ShakeTime;

        CameraRig.Step(10);

        // Ten frames stay inside the 1 s move, so the shake must neither advance nor end.
        Assert.Equal(shakeTime, Controller.ShakeTime);
        Assert.NotNull(Controller.RunningShake);
    }
}
