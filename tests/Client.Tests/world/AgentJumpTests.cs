/*
 * Drives RecastNavAgent over a scripted map and checks its jumps by the reports it sends and the
 * place it ends up. A test marks cells and registers connections on the map, starts a move or a
 * free jump, then steps frames until a given report or standing. Before each hop of a connection
 * the agent sends report 9, and the handler set in the constructor answers from inside that
 * callback with JumpAction, reading the waypoint from _connection. Free jumps need no answer and
 * report to the callback passed with the call. Cells are 100 units wide, so cell 3 begins at x =
 * 300.
 */
using Engine;
using MoveType = Client.RecastNavAgent.MoveType;

namespace Client.Tests.World;

/// <summary>The agent's jumps on a fixed frame time (0.02 s): connection hops answered from inside report 9, their
/// report order and arcs, chained and barred connections, free jumps, and what stops a jump.</summary>
public sealed class AgentJumpTests : IDisposable
{
    private static readonly Vector3 Start = new(50, 0, 50);
    /// <summary>
    /// xUnit builds the class anew for each test, so the rig, the count and the waits start fresh
    /// and nothing carries over.
    /// </summary>
    private readonly AgentRig _rig = new(Start);
    private int _actions;

    public AgentJumpTests()
    {
        // The script's part: answer every report 9 with the hop's waypoint of the connection being flown.
        _rig.OnFrame = r =>
        {
            // Grid changes its meaning with the code: it is the connection's id in report 7 but
            // the hop's index in report 9, so other codes must not reach the lookup below.
            if (r.Code != (int)MoveType.JumpReadyUp)
                return;
            // Lets a test tell hops answered here from hops the agent flew without an answer.
            _actions++;
            JumpPos hop = _connection!.positions![r.Grid];
            // The answer must be given while report 9 is being delivered; a JumpAction at another
            // moment is ignored.
            _rig.Agent.JumpAction(new Vector3(hop.x, hop.y, hop.z), Time, 100, 0.5f, UpWait, DownWait);
        };
        _rig.OnEnd = _ => { };
    }

    /// <summary>
    /// The connection whose waypoints the handler reads. It must be set before the first report 9
    /// or the lookup throws. AddJump called directly on the map leaves it unchanged, so a test with
    /// two answered connections has to switch it itself.
    /// </summary>
    private JumpInfo? _connection;
    /// <summary>
    /// Read when report 9 arrives, like the two waits, so a test can still change them after
    /// registering the connection and before the hop begins.
    /// </summary>
    private float Time { get; set; } = 1f;
    private float UpWait { get; set; } = 0.1f;
    private float DownWait { get; set; } = 0.1f;

    public void Dispose() => _rig.Dispose();

    private RecastNavAgent Agent => _rig.Agent;

    private bool Move(Vector3 target) => Agent.Move(target, 0, _rig.End, _rig.Frame);

    /// <summary>
    /// Registers the connection and also makes it the one the handler answers for; a second call
    /// would take over that role from the first.
    /// </summary>
    private JumpInfo Connection(int id, int mutex, params Vector3[] waypoints) => _connection = _rig.Map.AddJump(id, mutex, waypoints);

    /// <summary>
    /// Leaves out plain walking reports, whose number depends on the distance walked, so the jump
    /// order can be compared exactly.
    /// </summary>
    private int[] JumpCodes => _rig.FrameCodes.Where(c => c != (int)MoveType.Move).ToArray();

    [Fact]
    public void A_connection_flies_its_hops_in_report_order_and_lands_each_hop_exactly()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        // Up onto a ledge, then down again.
        Connection(5, 0, new Vector3(600, 80, 50), new Vector3(800, 0, 50));

        Assert.True(Move(new Vector3(1150, 0, 50)));
        _rig.StepUntil(() => _rig.Ends.Any());

        // Each hop gives 9, 10, 16, 11. Reports 7 and 8 enclose the whole connection and 12 comes
        // only between two hops, which makes eleven reports for two hops.
        Assert.Equal([7, 9, 10, 16, 11, 12, 9, 10, 16, 11, 8], JumpCodes);
        Assert.Equal(2, _actions);
        AgentReport[] frames = _rig.Reports.Where(r => r.Kind == "frame").ToArray();
        AgentReport start = frames.Single(r => r.Code == 7);
        // The start report names the last waypoint of the connection and its id, not the first
        // hop.
        Assert.Equal((new Vector3(800, 0, 50), 5), (start.Pos, start.Grid));
        AgentReport[] takeOffs = frames.Where(r => r.Code == 10).ToArray();
        Assert.Equal([new Vector3(600, 80, 50), new Vector3(800, 0, 50)], takeOffs.Select(r => r.Pos));
        // From the take-off on, Grid counts hops from zero; report 12 below carries 0 because it
        // follows the first hop.
        Assert.Equal([0, 1], takeOffs.Select(r => r.Grid));
        AgentReport[] landings = frames.Where(r => r.Code == 11).ToArray();
        Assert.True(landings[0].Pos.Equals(new Vector3(600, 80, 50)));
        Assert.True(landings[1].Pos.Equals(new Vector3(800, 0, 50)));
        Assert.Equal(0, frames.Single(r => r.Code == 12).Grid);

        AgentReport landed = frames.Single(r => r.Code == 8);
        // The walk goes on: 350 units to the target sampled every 50 units, the first sample not counted.
        Assert.Equal(300f, landed.Distance);
        AgentReport end = _rig.Ends.Single();
        Assert.False(end.IsBreak);
        Assert.Equal(new Vector3(1150, 0, 50), _rig.Position);
    }

    [Fact]
    public void Hops_the_scripts_leave_unanswered_fly_to_the_connections_own_waypoints()
    {
        // A joystick walk passes no frame callback, so nobody answers report 9.
        _rig.OnFrame = null;
        _rig.Map.SetCell(3, 0, 254, 5);
        Connection(5, 0, new Vector3(600, 80, 50), new Vector3(800, 0, 50));
        var landings = new List<Vector3>();

        // The lambda reads the agent's position at the moment of landing, since the reports' own
        // values are not recorded here.
        Assert.True(Agent.Raycast(Vector3.right, _rig.End, (p, d, g, x, code) =>
        {
            if (code == (int)MoveType.JumpReadyDown)
                landings.Add(Agent.transform.position);
        }));
        _rig.StepUntil(() => _rig.Ends.Any());

        Assert.Equal(0, _actions);
        Assert.Equal([new Vector3(600, 80, 50), new Vector3(800, 0, 50)], landings);
        // The cast was planned from the start, so after landing at 800 the walk must continue from
        // there and not return to the old line's earlier part.
        Assert.True(_rig.Position.x >= 800f, $"the walk went on from the landing, not back: {_rig.Position}");
    }

    [Fact]
    public void A_hop_of_time_1_height_100_and_centre_half_passes_its_high_point_at_half_a_second_100_units_up()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        Connection(5, 0, new Vector3(700, 0, 50));
        // Without the wait, the time between take-off and high point is flight time alone.
        UpWait = 0;
        Move(new Vector3(700, 0, 50));

        _rig.StepUntil(() => _rig.FrameCodes.Contains(16));
        AgentReport takeOff = _rig.Reports.Single(r => r.Code == 10);
        AgentReport high = _rig.Reports.Single(r => r.Code == 16);
        // The take-off frame flies the first step already.
        Assert.Equal(0.5f, high.Time - takeOff.Time + AgentRig.Dt, 3);
        Assert.Equal(100f, high.Pos.y, 1);

        _rig.StepUntil(() => _rig.FrameCodes.Contains(11));
        Assert.True(_rig.Position.Equals(new Vector3(700, 0, 50)));
        _rig.StepUntilStanding();
        // Landing within 5 units of the target ends the move there.
        Assert.Equal((8, 0f), (_rig.Reports.Last(r => r.Kind == "frame").Code, _rig.Reports.Last(r => r.Kind == "frame").Distance));
        Assert.False(_rig.Ends.Single().IsBreak);
    }

    [Fact]
    public void After_a_connection_that_bars_another_stepping_onto_the_barred_one_ends_the_move_before_it()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        _rig.Map.SetCell(7, 0, 254, 6);
        // The second argument bars connection 6 once 5 has been flown. Cell 7, which belongs to 6,
        // lies on the way from 500 to 1150.
        Connection(5, 6, new Vector3(500, 0, 50));
        _rig.Map.AddJump(6, 0, new Vector3(1500, 0, 50));

        Move(new Vector3(1150, 0, 50));
        _rig.StepUntilStanding();

        Assert.Equal([7, 9, 10, 16, 11, 8], JumpCodes);
        // Three samples at 550, 600 and 650 before the jump cell at 700.
        Assert.Equal(150f, _rig.Reports.Single(r => r.Code == 8).Distance);
        AgentReport end = _rig.Ends.Single();
        // Stopping before a barred connection counts as a normal end, not as a cut-off one. At 6
        // units a step the agent halts on its last step short of x = 700.
        Assert.False(end.IsBreak);
        Assert.InRange(_rig.Position.x, 694f, 700f);
    }

    [Fact]
    public void A_connection_landing_on_another_connections_cell_chains_it_and_the_walk_goes_on_to_the_target()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        // The first connection lands at 550, inside cell 5, so the landing itself starts
        // connection 7 without a walk between.
        _rig.Map.SetCell(5, 0, 254, 7);
        JumpInfo first = Connection(5, 0, new Vector3(550, 0, 50));
        JumpInfo second = _rig.Map.AddJump(7, 0, new Vector3(950, 0, 50));
        _rig.OnFrame = r =>
        {
            // Report 7 comes before the hops of its connection, so its id picks the waypoints that
            // the following reports 9 index.
            if (r.Code == 7)
                _connection = r.Grid == 5 ? first : second;
            if (r.Code != (int)MoveType.JumpReadyUp)
                return;
            JumpPos hop = _connection!.positions![r.Grid];
            Agent.JumpAction(new Vector3(hop.x, hop.y, hop.z), 0.5f, 50, 0.5f, 0, 0);
        };

        Move(new Vector3(1150, 0, 50));
        _rig.StepUntilStanding();

        // The first connection is closed with 8 before the second opens with 7; no report 12 links
        // them, as that belongs to hops of one connection.
        Assert.Equal([7, 9, 10, 16, 11, 8, 7, 9, 10, 16, 11, 8], JumpCodes);
        Assert.Equal([5, 7], _rig.Reports.Where(r => r.Code == 7).Select(r => r.Grid));
        Assert.False(_rig.Ends.Single().IsBreak);
        Assert.Equal(new Vector3(1150, 0, 50), _rig.Position);
    }

    [Fact]
    public void A_connection_landing_in_a_region_ends_the_move_cut_off()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        // A 253 cell marks a region. The agent still completes the hop to 550 inside it, and only
        // then is the rest of the move cut off with the region's values.
        _rig.Map.SetCell(5, 0, 253, 2);
        Connection(5, 0, new Vector3(550, 0, 50));

        Move(new Vector3(1150, 0, 50));
        _rig.StepUntilStanding();

        AgentReport end = _rig.Ends.Single();
        Assert.Equal((253, 2, true), (end.Grid, end.Extra, end.IsBreak));
        Assert.Equal(new Vector3(550, 0, 50), _rig.Position);
    }

    [Fact]
    public void StopMove_during_a_connection_ends_the_move_when_it_lands()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        Connection(5, 0, new Vector3(600, 0, 50), new Vector3(800, 0, 50));
        Move(new Vector3(1150, 0, 50));
        _rig.StepUntil(() => _rig.FrameCodes.Contains(10));

        // The stop is remembered, not carried out in the air: no end report comes until the last
        // hop has landed at 800, and that end has IsBreak set.
        Agent.StopMove();
        Assert.Empty(_rig.Ends);
        _rig.StepUntilStanding();

        // Both hops are flown; the move then ends cut off where the connection ends.
        Assert.Equal([7, 9, 10, 16, 11, 12, 9, 10, 16, 11, 8], JumpCodes);
        Assert.True(_rig.Ends.Single().IsBreak);
        Assert.Equal(new Vector3(800, 0, 50), _rig.Position);
    }

    [Fact]
    public void While_a_jump_is_under_way_moves_and_jumps_are_refused_and_SetPosition_ends_it()
    {
        _rig.Map.SetCell(3, 0, 254, 5);
        Connection(5, 0, new Vector3(600, 0, 50));
        Move(new Vector3(1150, 0, 50));
        _rig.StepUntil(() => _rig.FrameCodes.Contains(10));
        // Refused calls must leave no trace, so the count is compared after them to show that they
        // sent neither an end nor a jump report.
        int reports = _rig.Reports.Count;

        Assert.False(Move(new Vector3(50, 0, 550)));
        Assert.False(Agent.MoveEx(new Vector3(50, 0, 550), 0, 2, 300, false));
        Assert.False(Agent.Raycast(Vector3.forward));
        Assert.False(Agent.Jump(100, 1, 10, 0.5f, 0, 0, null));
        Assert.False(Agent.JumpToPoint(new Vector3(50, 0, 550), 1, 10, 0.5f, 0, 0, null));
        Assert.Equal(reports, _rig.Reports.Count);
        Assert.Equal((int)MoveType.Jump, Agent.GetMoveType());

        Agent.SetPosition(new Vector3(450, 0, 550));

        // SetPosition closes the connection with report 8, giving the new place and the
        // connection's id, and the interrupted move gets its cut-off end.
        AgentReport stop = _rig.Reports.Single(r => r.Code == 8);
        Assert.Equal((new Vector3(450, 0, 550), 5), (stop.Pos, stop.Grid));
        Assert.True(_rig.Ends.Single().IsBreak);
        Assert.False(Agent.IsJumping);
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
        // Sixty frames are 1.2 s, as long as the entire hop with its waits (0.1 + 1 + 0.1), so a
        // flight still running would show in the position.
        _rig.Step(60);
        Assert.Equal(new Vector3(450, 0, 550), _rig.Position);
    }

    [Fact]
    public void A_free_jump_flies_forward_and_reports_start_landing_and_end_on_its_own_callback()
    {
        Assert.True(Agent.Jump(300, 0.5f, 50, 0.5f, 0.1f, 0.1f, _rig.JumpReport));

        // The start report is sent from inside Jump, before a frame is stepped. The agent faces
        // +z, so 300 units forward from z = 50 gives 350.
        AgentReport start = _rig.Reports.Single(r => r.Kind == "jump");
        Assert.Equal((7, new Vector3(50, 0, 350), 300f), (start.Code, start.Pos, start.Distance));
        Assert.True(Agent.IsJumping);
        _rig.StepUntilStanding();

        Assert.Equal([7, 11, 8], _rig.Reports.Where(r => r.Kind == "jump").Select(r => r.Code));
        Assert.True(_rig.Position.Equals(new Vector3(50, 0, 350)));
        Assert.False(Agent.IsJumping);
        // No move was started with the frame callback, so the jump's reports go to its own
        // callback alone.
        Assert.Empty(_rig.FrameCodes);
    }

    [Fact]
    public void A_free_jump_without_a_path_to_its_point_lands_where_a_straight_walk_stops()
    {
        // The path ends at z = 120 instead of the wanted 350, which counts as not reaching the
        // point. The cast then decides: it stops at 200, 150 units from the start.
        _rig.Map.Path = (s, _) => [s, new Vector3(50, 0, 120)];
        _rig.Map.Cast = (s, _) => new Vector3(50, 0, 200);

        Assert.True(Agent.JumpToPoint(new Vector3(50, 0, 350), 0.5f, 50, 0.5f, 0, 0, _rig.JumpReport));
        Assert.Equal((new Vector3(50, 0, 200), 150f), (_rig.Reports[0].Pos, _rig.Reports[0].Distance));
        _rig.StepUntilStanding();

        Assert.True(_rig.Position.Equals(new Vector3(50, 0, 200)));
    }

    [Fact]
    public void A_free_jump_with_neither_a_path_nor_a_cast_fails_with_the_log_line_and_the_agent_stands()
    {
        // A walk is under way first, to show that a failing jump still cuts it off and does not
        // let it resume.
        Move(new Vector3(1050, 0, 50));
        _rig.Step(5);
        _rig.Map.Path = (_, _) => null;
        _rig.Map.Cast = (_, _) => null;

        Assert.False(Agent.Jump(300, 0.5f, 50, 0.5f, 0, 0, _rig.JumpReport));

        Assert.True(_rig.Ends.Single().IsBreak);
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
        Assert.False(Agent.IsJumping);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Log && e.Text == "Raycast faild");
    }

    /// <summary>
    /// With a flight time of zero there is no arc to step through; the agent must be put on the
    /// landing point and stand within three frames.
    /// </summary>
    [Fact]
    public void A_jump_of_no_time_lands_at_once_instead_of_flying_off()
    {
        Assert.True(Agent.Jump(300, 0, 50, 0.5f, 0, 0, _rig.JumpReport));

        _rig.Step(3);

        Assert.True(_rig.Position.Equals(new Vector3(50, 0, 350)));
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
    }

    [Fact]
    public void JumpAction_outside_report_9_is_ignored()
    {
        Agent.JumpAction(new Vector3(500, 0, 500), 1, 100, 0.5f, 0, 0);
        _rig.Step(5);

        Assert.Equal(Start, _rig.Position);
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
    }
}
