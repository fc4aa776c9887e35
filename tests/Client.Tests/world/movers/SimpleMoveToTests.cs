/*
 * Checks SimpleMoveTo, which goes straight to a point or after a followed object. The constructor
 * places a mover on the rig's map with a step of 30 units a frame, and callbacks from Report log
 * what it tells its caller. Tests either inspect the log straight after the call, to see what is
 * reported at once, or step until the mover stands.
 */
using Engine;
using static Client.Tests.World.Movers.MoverRig;

namespace Client.Tests.World.Movers;

/// <summary>The straight mover: stop-short, a target where it stands, reports, and following at an offset.</summary>
public sealed class SimpleMoveToTests : IDisposable
{
    private readonly MoverRig _rig = new();
    private readonly SimpleMoveTo _mover;
    private readonly List<(string Kind, Vector3 Pos, float Distance, int Cell)> _reports = new();

    public SimpleMoveToTests()
    {
        // This is the middle of cell (0, 0), so a test sets that cell to control what a report
        // from the start position carries.
        _mover = _rig.Add<SimpleMoveTo>("Mover", new Vector3(50, 0, 50));
        _mover.Map = _rig.Map;
        _mover.SetSpeed(30f / Dt);
    }

    public void Dispose() => _rig.Dispose();

    private Vector3 Position => _mover.transform.position;

    private SimpleMoveTo.MoveCallBack Report(string kind) => (p, d, c) => _reports.Add((kind, p, d, c));

    private void WaitStanding() => _rig.StepUntil(() => _mover.State == SimpleMoveTo.MoveType.Stand);

    [Fact]
    public void A_stop_short_distance_beyond_the_target_ends_at_once_with_distance_zero_and_no_move()
    {
        _rig.Map.SetCell(0, 0, grid: 3);
        _mover.Move(new Vector3(150, 0, 50), 200f, Report("end"));

        // The target is only 100 away, inside the 200 to stop short by, so the report is made
        // within Move itself, before any step.
        var end = Assert.Single(_reports);
        Assert.Equal(("end", new Vector3(50, 0, 50), 0f, 3), end);
        Assert.Equal(SimpleMoveTo.MoveType.Stand, _mover.State);
        _rig.Step(5);
        Assert.Equal(new Vector3(50, 0, 50), Position);
    }

    [Fact]
    public void A_straight_move_reports_past_each_hundred_units_and_ends_on_the_target_facing_it()
    {
        _mover.AutoRotation = true;
        _mover.Move(new Vector3(50, 0, 550), 0f, Report("end"), Report("frame"));
        WaitStanding();

        Assert.Equal(new Vector3(50, 0, 550), Position);
        // Reports fall on frames 4, 8, 12 and 16, 120 units apart. The last 20 of the 500 units
        // are shorter than a step, and the mover lands on the target instead of passing it.
        Assert.Equal(["frame", "frame", "frame", "frame", "end"], _reports.Select(r => r.Kind).ToArray());
        Assert.All(_reports.Take(4), r => Assert.Equal(120f, r.Distance, 2));
        Assert.True(Vector3.Dot(_mover.transform.forward, Vector3.forward) > 0.9999f);
    }

    [Fact]
    public void A_move_to_where_it_stands_keeps_the_rotation_and_ends_on_the_next_frame()
    {
        // With no distance to cover there is no direction to face, so the 70-degree turn must
        // survive even with auto rotation on.
        Quaternion turned = Quaternion.Euler(0, 70, 0);
        _mover.transform.rotation = turned;
        _mover.AutoRotation = true;
        _mover.Move(new Vector3(50, 0, 50), 0f, Report("end"));

        Assert.Empty(_reports);
        _rig.Step();
        Assert.Equal("end", Assert.Single(_reports).Kind);
        Assert.Equal(new Vector3(50, 0, 50), Position);
        Assert.Equal(turned, _mover.transform.rotation);
    }

    [Fact]
    public void Following_an_offset_point_ends_within_the_distance_and_keeps_the_target()
    {
        var target = _rig.Make("Target", new Vector3(650, 0, 50));
        _mover.Follow(target.transform, 50f, new Vector3(0, 0, 100), Report("end"));
        WaitStanding();

        // The offset makes the goal (650, 0, 150), about 608 away. After 19 frames 570 are covered
        // and the gap is about 38; the lower bound is one 30-unit step below the limit.
        float gap = Vector3.Distance(Position, new Vector3(650, 0, 150));
        Assert.InRange(gap, 20f, 50f);
        Assert.Single(_reports);
    }

    [Fact]
    public void With_the_time_scale_at_zero_a_follow_stays_put()
    {
        var target = _rig.Make("Target", new Vector3(650, 0, 50));
        _mover.AutoRotation = true;
        _mover.Follow(target.transform, 0f, Report("end"));
        // The goal is still far away, so neither a step nor an end report may come while the
        // scaled clock stands.
        Time.timeScale = 0f;
        _rig.Step(10);

        Assert.Equal(new Vector3(50, 0, 50), Position);
        Assert.Empty(_reports);
    }
}
