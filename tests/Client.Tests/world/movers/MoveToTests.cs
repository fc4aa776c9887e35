/*
 * Checks the MoveTo mover frame by frame at a speed that gives whole steps of 30 units, so
 * expected frames and positions can be worked out by hand. Callbacks from Report log the kind, the
 * frame number, the position, the distance and the cell. The frame number comes from a counter
 * hooked into the engine's frame loop, which starts at zero for each test because xUnit creates a
 * new instance. Most tests start a move, step until the mover stands, then read the log.
 */
using Engine;
using static Client.Tests.World.Movers.MoverRig;

namespace Client.Tests.World.Movers;

/// <summary>The polyline mover on scaled time: frame and end reports, stop-short, the path's limits, cut-offs.</summary>
public sealed class MoveToTests : IDisposable
{
    private readonly MoverRig _rig = new();
    private readonly MoveTo _mover;
    private readonly List<(string Kind, int Frame, Vector3 Pos, float Distance, int Cell)> _reports = new();
    /// <summary>
    /// Raised in the PreUpdate phase of a step, so a report made during the nth step carries n,
    /// counted from 1.
    /// </summary>
    private int _frame;

    public MoveToTests()
    {
        _mover = _rig.Add<MoveTo>("Mover", Vector3.zero);
        _mover.Map = _rig.Map;
        // 30 units a frame.
        _mover.SetSpeed(30f / Dt);
        Runtime.AddFrameHook(FramePhase.PreUpdate, () => _frame++);
    }

    public void Dispose() => _rig.Dispose();

    private Vector3 Position => _mover.transform.position;

    private MoveTo.MoveCallBack Report(string kind) => (p, d, c) => _reports.Add((kind, _frame, p, d, c));

    private MoveTo.MoveCallBack End => Report("end");

    private MoveTo.MoveCallBack Frame => Report("frame");

    /// <summary>
    /// The state is tested before the first step, so this returns without stepping when the mover
    /// already stands.
    /// </summary>
    private void WaitStanding() => _rig.StepUntil(() => _mover.State == MoveTo.MoveType.Stand);

    [Fact]
    public void The_frame_report_comes_on_the_fourth_frame_with_the_distance_since_the_last_and_then_counts_again()
    {
        _mover.MoveWithEndFrame([new Vector3(1000, 0, 0)], 0f, End, Frame);
        _rig.Step(12);

        var frames = _reports.Where(r => r.Kind == "frame").ToArray();
        // Four frames cover 120 units. The distance restarts after a report, so the entries read
        // 120, 120, 120 and not the running total 120, 240, 360.
        Assert.Equal([4, 8, 12], frames.Select(r => r.Frame).ToArray());
        Assert.All(frames, r => Assert.Equal(120f, r.Distance, 2));
        AssertNear(new Vector3(120, 0, 0), frames[0].Pos);
    }

    [Fact]
    public void A_walk_through_corners_ends_on_the_last_point_with_one_end_report_carrying_the_cell()
    {
        // The last point (250, 0, 300) lies in cell (2, 3) of the 100-unit grid, so the end report
        // has to carry this 7.
        _rig.Map.SetCell(2, 3, grid: 7);
        _mover.MoveWithEnd([new Vector3(200, 0, 0), new Vector3(200, 0, 300), new Vector3(250, 0, 300)], 0f, End);
        WaitStanding();
        // Extra steps after the arrival would bring out a second end report.
        _rig.Step(5);

        var end = Assert.Single(_reports);
        Assert.Equal("end", end.Kind);
        AssertNear(new Vector3(250, 0, 300), Position);
        Assert.Equal(7, end.Cell);
        Assert.Equal(0, _mover.PointCount);
    }

    [Fact]
    public void Stopping_short_ends_on_the_first_frame_past_the_length_less_the_distance_and_never_reaches_the_end()
    {
        // The path is 1000 long and 200 are held back, so the walk ends once it has covered 800.
        // That lies in the second segment, so the limit counts over the whole path.
        _mover.MoveWithEnd([new Vector3(500, 0, 0), new Vector3(1000, 0, 0)], 200f, End);
        WaitStanding();

        // 30 a frame: 780 after frame 26, 810 after frame 27.
        var end = Assert.Single(_reports);
        Assert.Equal(27, end.Frame);
        AssertNear(new Vector3(810, 0, 0), Position);
        AssertNear(Position, end.Pos);
    }

    [Fact]
    public void Popping_a_point_takes_its_segment_off_the_length_so_stopping_short_still_works()
    {
        _mover.PushPoint(new Vector3(500, 0, 0));
        _mover.PushPoint(new Vector3(1000, 0, 0));
        // Three points are held here: the start at 0, then 500 and 1000. If the length stayed 1000
        // after the pop, the limit would be 800 and the walk would run to the end at 500.
        _mover.PopPoint(Vector3.zero);
        _mover.Move(200f, End, null);
        WaitStanding();

        // Stops 200 short of the 500-unit path: at 300 (frame 10), not at its end.
        AssertNear(new Vector3(300, 0, 0), Position);
        Assert.Equal(10, Assert.Single(_reports).Frame);
    }

    /// <summary>
    /// The mover's own position fills one of five places, which leaves room for four. A longer
    /// array is refused whole: the mover stays at the origin and no callback is made.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Four_given_points_start_a_move_and_five_are_refused_with_an_error(int count, bool starts)
    {
        Vector3[] points = Enumerable.Range(1, count).Select(i => new Vector3(100 * i, 0, 0)).ToArray();
        _mover.MoveWithEnd(points, 0f, End);

        Assert.Equal(starts ? MoveTo.MoveType.Move : MoveTo.MoveType.Stand, _mover.State);
        Assert.Equal(starts, Errors.Length == 0);
        _rig.Step(30);
        AssertNear(starts ? new Vector3(400, 0, 0) : Vector3.zero, Position);
        Assert.Equal(starts ? 1 : 0, _reports.Count);
    }

    [Fact]
    public void A_sixth_pushed_point_is_refused_with_an_error_and_the_five_stay()
    {
        // The first push also stores the mover's position, so the fifth push is the sixth point.
        // It is the one refused, and the walk ends at 400.
        for (int i = 1; i <= 5; i++)
            _mover.PushPoint(new Vector3(100 * i, 0, 0));

        Assert.Equal(5, _mover.PointCount);
        Assert.Single(Errors);
        _mover.Move(0f, End, null);
        WaitStanding();
        AssertNear(new Vector3(400, 0, 0), Position);
    }

    [Fact]
    public void A_path_pushed_before_the_object_moved_is_dropped_without_a_report()
    {
        // The path's start is fixed by this push. Move then finds the object 10 units away from it
        // and drops the path instead of walking from a wrong start.
        _mover.PushPoint(new Vector3(500, 0, 0));
        _mover.transform.position = new Vector3(10, 0, 0);
        _mover.Move(0f, End, Frame);
        _rig.Step(3);

        Assert.Equal(MoveTo.MoveType.Stand, _mover.State);
        Assert.Equal(0, _mover.PointCount);
        Assert.Empty(_reports);
    }

    [Fact]
    public void Moving_the_object_during_a_walk_ends_the_move_on_the_next_frame_where_it_was_put()
    {
        _mover.MoveWithEnd([new Vector3(1000, 0, 0)], 0f, End);
        _rig.Step(2);
        _mover.transform.position = new Vector3(0, 0, 500);
        _rig.Step();

        Assert.Equal(MoveTo.MoveType.Stand, _mover.State);
        // This callback has no cut-off flag, so a disturbed move gives an ordinary end report;
        // only the position shows that the target was not reached.
        AssertNear(new Vector3(0, 0, 500), Assert.Single(_reports).Pos);
    }

    [Fact]
    public void A_move_started_from_the_end_callback_is_cancelled_by_the_reset_after_it()
    {
        _mover.MoveWithEnd([new Vector3(60, 0, 0)], 0f, (p, d, c) =>
        {
            _reports.Add(("end", _frame, p, d, c));
            // The first walk ends on frame 2. The 540 units of this one would need 18 more, so 20
            // steps would be enough for its own end report if it had survived.
            _mover.MoveWithEnd([new Vector3(600, 0, 0)], 0f, End);
        });
        _rig.Step(20);

        Assert.Single(_reports);
        Assert.Equal(MoveTo.MoveType.Stand, _mover.State);
        AssertNear(new Vector3(60, 0, 0), Position);
    }

    [Fact]
    public void StopMove_from_inside_the_end_callback_does_not_call_it_again()
    {
        int calls = 0;
        _mover.MoveWithEnd([new Vector3(60, 0, 0)], 0f, (_, _, _) =>
        {
            calls++;
            // If StopMove reported the end again here, it would re-enter this lambda; the count of
            // 1 shows that it does not.
            _mover.StopMove();
        });
        _rig.Step(5);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Following_ends_within_the_distance_of_the_followed_object()
    {
        var target = _rig.Make("Target", new Vector3(0, 0, 600));
        _mover.Follow(target.transform, 100f, End, Frame);
        WaitStanding();

        var end = _reports.Single(r => r.Kind == "end");
        float gap = Vector3.Distance(Position, target.transform.position);
        Assert.InRange(gap, 70f, 100f);
        // Frame 16 stands at 480 with a gap of 120; frame 17 stands at 510 with a gap of 90, the
        // first within 100.
        Assert.Equal(17, end.Frame);
    }

    [Fact]
    public void With_the_time_scale_at_zero_a_move_and_a_follow_stay_put_and_stay_finite()
    {
        var target = _rig.Make("Target", new Vector3(0, 0, 600));
        var follower = _rig.Add<MoveTo>("Follower", new Vector3(300, 0, 0));
        follower.Map = _rig.Map;
        follower.SetSpeed(500f);
        follower.SetAutoRotation(true);
        follower.Follow(target.transform, 0f, End);
        _mover.SetAutoRotation(true);
        _mover.MoveWithEnd([new Vector3(1000, 0, 0)], 0f, End);
        // With both moves under way, each further step has a length of zero. Auto rotation is on
        // so that a heading worked out from no movement would show up as a value that is not
        // finite.
        Time.timeScale = 0f;
        _rig.Step(10);

        Assert.Equal(Vector3.zero, Position);
        Assert.Equal(new Vector3(300, 0, 0), follower.transform.position);
        AssertFinite(follower.transform.rotation * Vector3.forward);
        Assert.Equal(MoveTo.MoveType.Move, _mover.State);
        Assert.Empty(_reports);
    }
}
