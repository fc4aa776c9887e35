/*
 * Checks which way a rotation tween turns, not just where it stops. Each test sets a start
 * rotation, starts the tween and compares orientations after a number of steps of 1/30 s. Where
 * the route matters the ease is linear and the rotation is read midway, because different routes
 * can share one end.
 */
namespace Engine.Tests.Tweening;

/// <summary>A 1 s linear rotation tween, read at half and full time.</summary>
public sealed class RotationTweenTests : TweenTestBase
{
    /// <summary>
    /// Orientations are compared by the angle between them, because one orientation can be written
    /// with different Euler angles.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => Quaternion.Angle(a, b);

    [Theory]
    // The shortest way from 0 to 270 about y is -90: halfway is -45.
    [InlineData(RotateMode.Fast, 0f, 270f, -45f, 270f)]
    // Angle by angle, whole turns included: halfway to 270 is 135.
    [InlineData(RotateMode.FastBeyond360, 0f, 270f, 135f, 270f)]
    // Adding 360: halfway is 180 past the start, the end is the start again.
    [InlineData(RotateMode.WorldAxisAdd, 30f, 360f, 210f, 30f)]
    [InlineData(RotateMode.LocalAxisAdd, 30f, 90f, 75f, 120f)]
    public void Each_rotate_mode_takes_its_own_way_about_one_axis(RotateMode mode, float startYaw, float yaw, float halfYaw, float endYaw)
    {
        Transform t = new GameObject("r").transform;
        t.rotation = Quaternion.Euler(0f, startYaw, 0f);
        t.TweenRotate(new Vector3(0f, yaw, 0f), 1f, mode).SetEase(Ease.Linear);
        // The halfway check carries the weight: in the 360 row the end is 30 + 360, the same
        // orientation as the start, so a tween that never moved would pass the end check alone.
        Run(15);
        Assert.True(AngleBetween(Quaternion.Euler(0f, halfYaw, 0f), t.rotation) < 0.1f, $"half: {t.eulerAngles}");
        Run(15);
        Assert.True(AngleBetween(Quaternion.Euler(0f, endYaw, 0f), t.rotation) < 0.1f, $"end: {t.eulerAngles}");
    }

    [Theory]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void The_adding_modes_turn_about_world_or_own_axes(RotateMode mode)
    {
        Transform t = new GameObject("r").transform;
        // A pitch of 90 degrees lays the transform's own y axis along world z, so a turn about
        // world y and one about its own y end apart. With no start rotation both modes would
        // agree.
        Quaternion start = Quaternion.Euler(90f, 0f, 0f);
        t.rotation = start;
        RotationTweener tween = t.TweenRotate(new Vector3(0f, 90f, 0f), 1f, mode);
        Run(30);
        // The order of the product picks the axes: a turn on the left acts about world axes, one
        // on the right about the transform's own.
        Quaternion expected = mode == RotateMode.WorldAxisAdd
            ? Quaternion.Euler(0f, 90f, 0f) * start
            : start * Quaternion.Euler(0f, 90f, 0f);
        Assert.True(AngleBetween(expected, t.rotation) < 0.1f, $"end: {t.eulerAngles}");
        // EndValue must hold the full target rotation with the start included, not just the added
        // angles.
        Assert.True(AngleBetween(expected, tween.EndValue) < 0.1f);
    }

    [Fact]
    public void A_local_rotation_tween_turns_under_a_turned_parent()
    {
        Transform parent = new GameObject("p").transform;
        parent.rotation = Quaternion.Euler(0f, 90f, 0f);
        Transform t = new GameObject("c").transform;
        t.SetParent(parent, false);
        t.TweenLocalRotate(new Vector3(0f, 45f, 0f), 1f);
        Run(30);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 45f, 0f), t.localRotation) < 0.1f);
        // The local 45 degrees add to the parent's 90 about the same axis.
        Assert.True(AngleBetween(Quaternion.Euler(0f, 135f, 0f), t.rotation) < 0.1f);
    }

    [Fact]
    public void Incremental_loops_of_an_adding_rotation_keep_turning()
    {
        Transform t = new GameObject("r").transform;
        t.TweenRotate(new Vector3(0f, 0f, 100f), 1f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear)
            .SetLoops(3, LoopType.Incremental);
        // 75 steps are two and a half loops of 100 degrees, so 250; a loop that started again from
        // 0 would stand at 50.
        Run(75);
        Assert.True(AngleBetween(Quaternion.Euler(0f, 0f, 250f), t.rotation) < 0.1f, $"{t.eulerAngles}");
    }
}
