/*
 * Drives a FacilityMoveTo by hand-stepped frames and checks where it goes and what it reports.
 * xUnit builds a new instance of the class per test, so a test starts with its own rig, a mover at
 * the origin on the rig's map and an empty log. Callbacks made by Report append to that log when
 * the mover calls them, so assertions can compare order, position, cell bytes, cut-off flag and
 * time. Nothing moves between steps, so a report that appears without a step was made inside the
 * call itself.
 */
using Engine;
using static Client.Tests.World.Movers.MoverRig;
using MoveType = Client.FacilityMoveTo.MoveType;

namespace Client.Tests.World.Movers;

/// <summary>The real-time polyline mover: jumps, paths armed during a jump, cut-offs and cell reports.</summary>
public sealed class FacilityMoveToTests : IDisposable
{
    private readonly MoverRig _rig = new();
    private readonly FacilityMoveTo _mover;
    private readonly List<(string Kind, Vector3 Pos, int Cell, int Extra, bool IsBreak, float Time)> _reports = new();

    public FacilityMoveToTests()
    {
        _mover = _rig.Add<FacilityMoveTo>("Mover", Vector3.zero);
        _mover.Map = _rig.Map;
    }

    public void Dispose() => _rig.Dispose();

    private Vector3 Position => _mover.transform.position;

    /// <summary>
    /// The clock is read when the mover calls back, not when the delegate is made, so the
    /// difference of two entries is real time elapsed between the reports.
    /// </summary>
    private FacilityMoveTo.MoveCallBack Report(string kind) =>
        (p, g, x, b) => _reports.Add((kind, p, g, x, b, Time.realtimeSinceStartup));

    private (string Kind, bool IsBreak)[] Kinds => _reports.Select(r => (r.Kind, r.IsBreak)).ToArray();

    /// <summary>
    /// The zero time scale stops the scaled clock, so the same one-second flight in both cases
    /// shows that the jump runs on real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_jump_takes_its_distance_over_its_speed_in_real_time_on_a_parabola_and_lands_on_the_target(float timeScale)
    {
        Time.timeScale = timeScale;
        var target = new Vector3(400, 0, 0);
        _mover.JumpEX(target, 400f, 100f, false, Report("jump"));
        float start = Time.realtimeSinceStartup;

        var heights = new List<(float T, float Y)>();
        _rig.StepUntil(() =>
        {
            // Samples are taken before each step and only in flight; the landing frame has already
            // left Jump and is checked through its report instead.
            if (_mover.State == MoveType.Jump)
                heights.Add((Time.realtimeSinceStartup - start, Position.y));
            return _mover.State == MoveType.Stand;
        }, max: 100);

        // Height above take-off: 400 t − 400 t²; x covers 400 units a second.
        Assert.All(heights.Where(h => h.T > 0f), h => Assert.Equal(400f * h.T - 400f * h.T * h.T, h.Y, 1));
        // Half a second is frame 25, the top of the arc: 400 * 0.5 - 400 * 0.25 = 100, the height
        // passed to JumpEX.
        Assert.Contains(heights, h => MathF.Abs(h.T - 0.5f) < 1e-3f && MathF.Abs(h.Y - 100f) < 0.05f);
        var landing = Assert.Single(_reports);
        Assert.Equal(1f, landing.Time - start, 1);
        Assert.False(landing.IsBreak);
        Assert.Equal(target, landing.Pos);
        Assert.Equal(target, Position);
    }

    [Fact]
    public void A_path_given_during_a_jump_starts_at_the_jump_target_and_is_walked_after_the_landing()
    {
        // 200 units at 400 a second last half a second, or 25 frames, so five steps leave the
        // mover in the air near x = 40 when the path arrives.
        _mover.JumpEX(new Vector3(200, 0, 0), 400f, 50f, false, Report("jump"));
        _rig.Step(5);
        _mover.MoveToEx([new Vector3(200, 0, 300)], 300f, false, Report("end"));

        Assert.Equal(new Vector3(200, 0, 0), _mover.PathPoint(0));
        Assert.Equal(MoveType.Jump, _mover.State);
        _rig.StepUntil(() => _mover.State == MoveType.Stand);

        Assert.Equal([("jump", false), ("end", false)], Kinds);
        Assert.Equal(new Vector3(200, 0, 300), Position);
        Assert.True(_reports[1].Time - _reports[0].Time >= 0.99f, "the walk of 300 units at 300 takes a second after the landing");
    }

    [Fact]
    public void Of_seven_points_only_the_last_four_are_walked_from_the_current_position()
    {
        // The fourth point is taken off the line so that a path starting one point too early or
        // too late would differ visibly.
        Vector3[] points = Enumerable.Range(1, 7).Select(i => new Vector3(100 * i, 0, 0)).ToArray();
        points[3] = new Vector3(0, 0, 400);
        _mover.MoveTo(points);

        // The mover's own position takes the first place and the last four given points follow;
        // the first three are dropped without an error.
        Assert.Equal(5, _mover.PointCount);
        Assert.Equal([Vector3.zero, points[3], points[4], points[5], points[6]],
            Enumerable.Range(0, 5).Select(_mover.PathPoint).ToArray());
        Assert.Empty(Errors);
        _rig.StepUntil(() => _mover.State == MoveType.Stand);
        Assert.Equal(points[6], Position);
    }

    [Fact]
    public void Moving_the_object_during_a_walk_ends_the_move_as_cut_off_on_the_next_frame()
    {
        _mover.MoveToEx([new Vector3(1000, 0, 0)], 300f, false, Report("end"));
        _rig.Step(3);
        // The walk covers 6 units a frame and stands near x = 18 here. The mover notices the
        // foreign position only in its next step, so the log is still empty right after the
        // assignment.
        _mover.transform.position = new Vector3(0, 0, 250);
        Assert.Empty(_reports);
        _rig.Step();

        var end = Assert.Single(_reports);
        Assert.True(end.IsBreak);
        Assert.Equal(new Vector3(0, 0, 250), end.Pos);
        Assert.Equal(MoveType.Stand, _mover.State);
    }

    [Fact]
    public void Clear_during_a_move_stops_where_the_mover_is_and_calls_nothing()
    {
        // Both a default and a per-move callback are set, and neither may be called by Clear. The
        // later MoveTo passes no callback, so the empty log at the end covers the default as well.
        _mover.SetEndMoveCallBack(Report("default"));
        _mover.MoveToEx([new Vector3(1000, 0, 0)], 300f, false, Report("end"));
        _rig.Step(5);
        Vector3 stopped = Position;
        _mover.Clear();
        _rig.Step(10);
        _mover.MoveTo([new Vector3(0, 0, 90)]);
        _rig.Step(30);

        Assert.Empty(_reports);
        Assert.NotEqual(Vector3.zero, stopped);
        Assert.Equal(new Vector3(0, 0, 90), Position);
    }

    [Fact]
    public void A_new_jump_cuts_off_the_walk_and_the_jump_in_flight_each_through_its_own_callback()
    {
        _mover.MoveToEx([new Vector3(1000, 0, 0)], 300f, false, Report("end"));
        _rig.Step(2);
        _mover.JumpEX(new Vector3(0, 0, 400), 400f, 100f, false, Report("jump1"));
        _rig.Step(2);
        _mover.JumpEX(new Vector3(0, 0, 800), 400f, 100f, false, Report("jump2"));

        // No step runs between the second JumpEX and this check: cutting off reports
        // synchronously, inside the call that replaces the move.
        Assert.Equal([("end", true), ("jump1", true)], Kinds);
        // A cut-off jump reports its target, although it was only two frames into a flight of
        // about a second. StopMove likewise puts the mover on the target of the jump it ends.
        Assert.Equal(new Vector3(0, 0, 400), _reports[1].Pos);
        _mover.StopMove();
        Assert.Equal(("jump2", true), Kinds[2]);
        Assert.Equal(new Vector3(0, 0, 800), Position);
        Assert.Equal(MoveType.Stand, _mover.State);
    }

    [Fact]
    public void A_jump_to_where_the_mover_stands_lands_on_the_next_frame()
    {
        // A jump of no length has no flight time, yet its callback waits for the next step and is
        // not made inside JumpEX.
        _mover.JumpEX(Vector3.zero, 400f, 100f, false, Report("jump"));
        Assert.Empty(_reports);
        _rig.Step();

        Assert.Equal(("jump", false), Assert.Single(Kinds));
        Assert.Equal(Vector3.zero, Position);
        Assert.Equal(MoveType.Stand, _mover.State);
    }

    [Fact]
    public void A_walk_reports_each_change_of_cell_type_once_and_the_end_carries_both_bytes()
    {
        _rig.Map.SetCells(2, 3, 0, grid: 5, gridEX: 9);
        _rig.Map.SetCell(6, 0, grid: 8, gridEX: 1);
        var cells = new List<int>();
        _mover.SetMapPointTypeChangeCallBack(cells.Add);
        _mover.MoveToEx([new Vector3(650, 0, 50)], 300f, false, Report("end"));
        _rig.StepUntil(() => _mover.State == MoveType.Stand);

        // The walk starts on type 0, which is not reported, then enters 5, 0 and 8. Neighbouring
        // cells of equal type give a single entry.
        Assert.Equal([5, 0, 8], cells);
        var end = Assert.Single(_reports);
        Assert.Equal((8, 1, false), (end.Cell, end.Extra, end.IsBreak));
    }

    [Fact]
    public void The_walk_keeps_its_speed_when_the_default_changes_and_turns_the_named_child()
    {
        var child = _rig.Make("Body", Vector3.zero);
        child.transform.SetParent(_mover.transform, false);
        _mover.SetAutoRotation(true, "Body");
        _mover.MoveTo([new Vector3(300, 0, 0)]);
        // The new speed comes after the move has started. At 30 a second the 300 units would take
        // 500 frames; about 50 means the walk kept the 300 a second it began with.
        _mover.SetSpeed(30f);
        int frames = _rig.StepUntil(() => _mover.State == MoveType.Stand);

        Assert.InRange(frames, 49, 51);
        Assert.Equal(Quaternion.identity, _mover.transform.rotation);
        Assert.True(Vector3.Dot(child.transform.forward, Vector3.right) > 0.99f);
    }
}
