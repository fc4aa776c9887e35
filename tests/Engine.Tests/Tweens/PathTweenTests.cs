/*
 * Checks how a transform is moved, and optionally turned, along a list of waypoints. The path
 * begins where the mover stands, so the waypoints leave out the start. Each test starts a tween on
 * the shared _mover, runs a number of steps and compares position or axes; 30 steps are one pass
 * of a 1 s path.
 */
namespace Engine.Tests.Tweening;

/// <summary>Path tweens from the origin, linear in time, on steps of 1/30 s.</summary>
public sealed class PathTweenTests : TweenTestBase
{
    private readonly Transform _mover;

    public PathTweenTests() => _mover = new GameObject("Mover").transform;

    /// <summary>
    /// Compares by distance, since sums of float steps rarely land on the exact point.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The path is two legs of length 1, so 20 of 30 steps cover 2 * 2/3 = 1.333: the first leg and
    /// a third of the second.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(15, 1f, 0f, 0f)]
    [InlineData(20, 1f, 0f, 1f / 3f)]
    [InlineData(30, 1f, 0f, 1f)]
    public void A_linear_path_runs_at_even_speed_through_its_corners(int steps, float x, float y, float z)
    {
        _mover.TweenPath(new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) }, 1f).SetEase(Ease.Linear);
        Run(steps);
        Near(new Vector3(x, y, z), _mover.position);
    }

    [Fact]
    public void A_catmull_rom_path_curves_through_every_waypoint_at_even_speed()
    {
        Vector3[] points = { new(1f, 1f, 0f), new(2f, 0f, 0f) };
        PathTweener tween = _mover.TweenPath(points, 1f, PathType.CatmullRom, PathMode.Ignore, 20);
        tween.SetEase(Ease.Linear);
        var seen = new List<Vector3>();
        // The callback records one position per step, so seen[n] is the place after n + 1 steps.
        tween.OnUpdate(() => seen.Add(_mover.position));
        Run(30);

        // The start and the two waypoints are symmetric about x = 1, so half the length, after 15
        // steps, falls on the middle waypoint.
        Near(new Vector3(1f, 1f, 0f), seen[14], 0.01f);
        Near(points[1], _mover.position);
        // The two straight legs measure the square root of 2 each; a curve through the same points
        // must be longer.
        Assert.True(tween.PathLength > 2f * MathF.Sqrt(2f));
        // Curved, so a quarter of the way it lies above the straight line from the start to the first waypoint.
        Assert.True(seen[6].y > seen[6].x + 0.02f, $"quarter: {seen[6]}");
        // Distances between neighbouring positions stand for speed. Moving evenly in the curve
        // parameter instead of in length would spread them beyond the 10 % allowed.
        float[] steps = seen.Zip(seen.Skip(1), Vector3.Distance).ToArray();
        Assert.True(steps.Max() / steps.Min() < 1.1f, $"steps {steps.Min()} to {steps.Max()}");
    }

    [Fact]
    public void A_local_path_lies_in_the_parents_space()
    {
        Transform parent = new GameObject("p").transform;
        parent.position = new Vector3(0f, 5f, 0f);
        _mover.SetParent(parent, false);
        // The waypoint is read in the parent's space: halfway is local (1, 0, 0), and the parent's
        // height of 5 is added in the world.
        _mover.TweenLocalPath(new[] { new Vector3(2f, 0f, 0f) }, 1f).SetEase(Ease.Linear);
        Run(15);
        Near(new Vector3(1f, 5f, 0f), _mover.position);
    }

    /// <summary>
    /// Full3D faces the true direction, while TopDown2D drops the height: a path towards (1, 1, 0)
    /// faces (1, 0, 0). The third row travels backwards, so an unturned mover, facing +z, would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(PathMode.Full3D, 1f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(PathMode.TopDown2D, 1f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(PathMode.TopDown2D, 0f, 0f, -1f, 0f, 0f, -1f)]
    public void An_oriented_path_faces_along_the_path_as_its_mode_says(PathMode mode, float dx, float dy, float dz,
        float fx, float fy, float fz)
    {
        _mover.TweenPath(new[] { new Vector3(dx, dy, dz) * 4f }, 1f, PathType.Linear, mode).SetOrientToPath();
        Run(10);
        Near(new Vector3(fx, fy, fz).normalized, _mover.forward);
    }

    [Fact]
    public void A_side_view_path_turns_the_right_axis_along_the_path_about_z()
    {
        // The path goes straight up, so the right axis must point up while forward stays on z, a
        // pure turn about z.
        _mover.TweenPath(new[] { new Vector3(0f, 3f, 0f) }, 1f, PathType.Linear, PathMode.Sidescroller2D).SetOrientToPath();
        Run(10);
        Near(Vector3.up, _mover.right);
        Near(Vector3.forward, _mover.forward);
    }

    [Theory]
    [InlineData(PathMode.Ignore, true)]
    [InlineData(PathMode.Full3D, false)]
    public void A_path_without_orientation_or_in_ignore_mode_leaves_the_rotation(PathMode mode, bool orient)
    {
        // A start rotation about three axes makes a reset to identity, or a turn on one axis, show
        // up.
        Quaternion start = Quaternion.Euler(10f, 20f, 30f);
        _mover.rotation = start;
        _mover.TweenPath(new[] { new Vector3(3f, 0f, 0f) }, 1f, PathType.Linear, mode).SetOrientToPath(orient);
        Run(30);
        Assert.True(Quaternion.Angle(start, _mover.rotation) < 0.01f);
    }

    [Fact]
    public void A_yoyo_path_faces_the_way_it_travels()
    {
        _mover.TweenPath(new[] { new Vector3(0f, 0f, 4f) }, 1f, PathType.Linear, PathMode.TopDown2D)
            .SetOrientToPath().SetLoops(2, LoopType.Yoyo);
        // 10 steps lie in the way out; 30 more make 40, which is 10 steps into the way back.
        Run(10);
        Near(Vector3.forward, _mover.forward);
        Run(30);
        Near(Vector3.back, _mover.forward);
    }

    [Fact]
    public void Incremental_path_loops_continue_from_the_end()
    {
        _mover.TweenPath(new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 1f) }, 1f).SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Incremental);
        // 45 steps are one and a half loops: the first ends at (1, 0, 1), and half of the second
        // adds its first leg, (1, 0, 0).
        Run(45);
        Near(new Vector3(2f, 0f, 1f), _mover.position);
    }

    [Fact]
    public void A_path_without_waypoints_is_logged_and_dead()
    {
        // An empty list and null both give a tween that is already inactive, so callers can go on
        // chaining without a null check.
        Assert.False(_mover.TweenPath(Array.Empty<Vector3>(), 1f).IsActive);
        Assert.False(_mover.TweenPath(null!, 1f).IsActive);
        Assert.True(Logged(LogType.Error, "no waypoints"));
    }
}
