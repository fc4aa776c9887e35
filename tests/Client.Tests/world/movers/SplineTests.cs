/*
 * Checks the CatmullRomInterpolator, which turns control points into a sampled path, and the
 * Drive, which moves its object along that path. Curve builds the interpolator, and tests of the
 * drive add a Drive to the same object and call StartDrive, which puts the object on the first
 * point. Stepping the rig then advances it, and Index tells how far along the samples it has come.
 */
using Engine;
using static Client.Tests.World.Movers.MoverRig;

namespace Client.Tests.World.Movers;

/// <summary>The sampled spline and the mover that drives along it.</summary>
public sealed class SplineTests : IDisposable
{
    private readonly MoverRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The object starts at x = -999, away from the paths used here, so finding it there later
    /// proves that a drive never placed it.
    /// </summary>
    private CatmullRomInterpolator Curve(params Vector3[] points)
    {
        var curve = _rig.Add<CatmullRomInterpolator>("Car", new Vector3(-999, 0, 0));
        curve.SetControlPoints(points);
        return curve;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_default_path_has_51_points_through_the_control_points_from_the_first_to_the_last(bool closed)
    {
        Vector3[] points = [new(0, 0, 0), new(300, 0, 100), new(500, 20, -200), new(100, 0, -300), new(-100, 0, -100),
            closed ? new(0, 0, 0) : new(-200, 0, 50)];
        CatmullRomInterpolator curve = Curve(points);
        curve.AutoClose = closed;
        Vector3[] path = curve.CalcPath();

        // Six control points make five sections; ten samples in each plus the starting point give
        // 51.
        Assert.Equal(51, path.Length);
        // Five sections of ten samples: every tenth sample is a control point.
        for (int j = 0; j < points.Length; j++)
            AssertNear(points[j], path[10 * j], 1e-2f);
        if (closed)
        {
            // The loop joins without a kink: the same direction leaving the start as arriving at the end.
            Vector3[] extended = CatmullRom.buildCRSplinePath(points, true);
            // The parameter runs from 0 to 1 over the whole curve. Steps of equal size at both
            // ends make the two differences comparable in length as well as direction.
            Vector3 leaving = CatmullRom.CRSpline(extended, 1e-3f) - CatmullRom.CRSpline(extended, 0f);
            Vector3 arriving = CatmullRom.CRSpline(extended, 1f) - CatmullRom.CRSpline(extended, 1f - 1e-3f);
            AssertNear(leaving, arriving, 0.05f);
        }
    }

    [Fact]
    public void Evenly_spaced_points_on_a_line_give_a_straight_path_every_four_units()
    {
        // The default 50 segments over 200 units are 4 units long, so path[25] falls on the middle
        // control point at 100.
        Vector3[] path = Curve(new(0, 0, 0), new(100, 0, 0), new(200, 0, 0)).CalcPath();

        for (int k = 0; k < path.Length; k++)
            AssertNear(new Vector3(4 * k, 0, 0), path[k]);
    }

    /// <summary>
    /// Two points are too few only for a closed curve; an open one can be driven with two, as other
    /// tests here do. Without a path StartDrive neither moves the object nor calls back.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Too_few_control_points_give_no_path_and_the_drive_stays_idle(int count, bool closed)
    {
        CatmullRomInterpolator curve = Curve(Enumerable.Range(0, count).Select(i => new Vector3(100 * i, 0, 0)).ToArray());
        curve.AutoClose = closed;
        Drive drive = curve.gameObject.AddComponent<Drive>();
        int ends = 0;
        drive.StartDrive("", true, () => ends++);
        _rig.Step(20);

        Assert.Empty(curve.CalcPath());
        Assert.Equal(new Vector3(-999, 0, 0), curve.transform.position);
        Assert.Equal(0, ends);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_ten_unit_step_over_points_four_apart_passes_two_or_three_points_and_still_moves_a_full_step()
    {
        // 0..200 every 4 units.
        CatmullRomInterpolator curve = Curve(new(0, 0, 0), new(100, 0, 0), new(200, 0, 0));
        Drive drive = curve.gameObject.AddComponent<Drive>();
        drive.SetSpeed(10f / Dt);
        drive.StartDrive("", false, null);
        // StartDrive itself puts the object on the first point, before any frame has run.
        Assert.Equal(Vector3.zero, curve.transform.position);

        var passed = new List<int>();
        for (int frame = 1; frame <= 6; frame++)
        {
            int before = drive.Index;
            _rig.Step();
            passed.Add(drive.Index - before);
            AssertNear(new Vector3(10 * frame, 0, 0), curve.transform.position);
        }
        // A step of 10 spans two and a half gaps of 4: going from 20 to 30 passes 24 and 28, while
        // 30 to 40 passes 32 and 36 and comes to 40. The first frame is left out of this range.
        Assert.All(passed.Skip(1), n => Assert.InRange(n, 2, 3));
        Assert.Contains(2, passed);
        Assert.Contains(3, passed);
    }

    [Fact]
    public void The_drive_ends_on_the_last_point_calls_back_once_and_turns_the_named_child()
    {
        CatmullRomInterpolator curve = Curve(new(0, 0, 0), new(0, 0, 100), new(100, 0, 200));
        var body = _rig.Make("Body", Vector3.zero);
        body.transform.SetParent(curve.transform, false);
        Drive drive = curve.gameObject.AddComponent<Drive>();
        drive.SetSpeed(500f);
        int ends = 0;
        drive.StartDrive("Body", true, () => ends++);
        _rig.Step(3);
        // Three frames cover 30 units, still on the stretch that heads mostly along z. Only the
        // named child turns; the driven object keeps its own rotation.
        Assert.True(Vector3.Dot(body.transform.forward, Vector3.forward) > 0.5f);
        Assert.Equal(Quaternion.identity, curve.transform.localRotation);
        // Four seconds at 500 are far more than the path needs, so a repeated callback after the
        // end would be counted.
        _rig.Step(200);

        Assert.Equal(1, ends);
        AssertNear(new Vector3(100, 0, 200), curve.transform.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    public void A_speed_of_zero_or_less_stands_still(float speed)
    {
        CatmullRomInterpolator curve = Curve(new(0, 0, 0), new(100, 0, 0));
        Drive drive = curve.gameObject.AddComponent<Drive>();
        drive.StartDrive("", false, null);
        drive.SetSpeed(speed);
        _rig.Step(20);

        // The object stands on the first control point, where StartDrive put it, and a negative
        // speed does not drive it backwards.
        Assert.Equal(Vector3.zero, curve.transform.position);
        Assert.Equal(0, drive.Index);
    }
    [Fact]
    public void DoSpeed_eases_the_speed_to_its_end_over_the_duration_and_a_second_call_replaces_the_first()
    {
        // The path is long enough that the drive cannot reach its end while the speed is being
        // changed.
        CatmullRomInterpolator curve = Curve(new(0, 0, 0), new(100000, 0, 0));
        Drive drive = curve.gameObject.AddComponent<Drive>();
        drive.StartDrive("", false, null);
        drive.SetSpeed(100f);
        drive.DoSpeed(300f, 1f);
        // 25 frames are half of the second. Out-quad gives 1 - 0.5 * 0.5 = 0.75 there, so the
        // speed is 100 + 0.75 * 200 = 250; a tween one frame ahead would be near 254.
        _rig.Step(25);
        // The default ease (out-quad) is past the middle at half time.
        Assert.InRange(drive.Speed, 250f, 260f);
        _rig.Step(30);
        Assert.Equal(300f, drive.Speed);

        drive.DoSpeed(0f, 1f);
        _rig.Step(10);
        // The replacement lasts 25 frames and gets 40. Had the first ease kept running, it would
        // reach its end value of 0 by the last of them and spoil the 500.
        drive.DoSpeed(500f, 0.5f);
        _rig.Step(40);
        Assert.Equal(500f, drive.Speed);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
