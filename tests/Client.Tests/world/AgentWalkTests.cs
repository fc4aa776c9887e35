/*
 * Checks walks along planned paths by the agent's path, frame, end and cell reports and its final
 * position. A test shapes the scripted map first, through its cells, its Path and Cast answers or
 * a raw path, because Move plans during the call. It then steps frames until the agent stands,
 * sometimes displacing it or changing the target on the way. At the usual speed a frame of 0.02 s
 * covers 6 units, and cells are 100 units wide.
 */
using Engine;
using MoveType = Client.RecastNavAgent.MoveType;

namespace Client.Tests.World;

/// <summary>The agent walking paths on a fixed frame time (0.02 s): reports, awaydistance, the cell rules, re-plans.</summary>
public sealed class AgentWalkTests : IDisposable
{
    private static readonly Vector3 Start = new(50, 0, 50);
    private readonly AgentRig _rig = new(Start);

    public void Dispose() => _rig.Dispose();

    private RecastNavAgent Agent => _rig.Agent;

    /// <summary>
    /// Hands over all three recording callbacks, so the planned path, the progress and the end of
    /// each move land in one ordered list.
    /// </summary>
    private bool Move(Vector3 target, float away = 0f) => Agent.Move(target, away, _rig.End, _rig.Frame, _rig.PathReport);

    [Fact]
    public void A_straight_walk_reports_every_third_of_a_second_just_past_the_frame_length_and_ends_on_the_target()
    {
        Assert.True(Move(new Vector3(1050, 0, 50)));
        _rig.StepUntilStanding();

        AgentReport path = _rig.Reports.Single(r => r.Kind == "path");
        // The code of a path report holds the number of floats, four for each corner, so 8 means
        // two corners.
        Assert.Equal((8, 1000f), (path.Code, path.Distance));
        AgentReport[] walking = _rig.Reports.Where(r => r.Kind == "frame").ToArray();
        // A report comes every 17 frames, that is after 102 units and 0.34 s. Nine of them cover
        // 918 of the 1000 units, and the end report takes the remainder.
        Assert.Equal(9, walking.Length);
        Assert.All(walking, r =>
        {
            Assert.Equal((int)MoveType.Move, r.Code);
            Assert.InRange(r.Distance, 100.01f, 106f);
        });
        for (int i = 1; i < walking.Length; i++)
            Assert.Equal(0.34f, walking[i].Time - walking[i - 1].Time, 3);
        AgentReport end = _rig.Ends.Single();
        Assert.False(end.IsBreak);
        Assert.Equal(new Vector3(1050, 0, 50), end.Pos);
        Assert.Equal(new Vector3(1050, 0, 50), _rig.Position);
        Assert.InRange(end.Distance, 0f, 102f);
    }

    [Fact]
    public void An_awaydistance_beyond_the_last_segment_stops_on_the_corner_before_it()
    {
        // The last segment is 400 units long, shorter than the awaydistance of 450, so the stop
        // cannot lie on it.
        _rig.Map.Path = (s, _) => [s, new Vector3(550, 0, 50), new Vector3(550, 0, 450)];

        Assert.True(Move(new Vector3(550, 0, 450), away: 450));
        _rig.StepUntilStanding();

        AgentReport path = _rig.Reports.Single(r => r.Kind == "path");
        // The last corner is dropped and the awaydistance with it; the length is the planned one.
        Assert.Equal((8, 900f), (path.Code, path.Distance));
        // The leftover 50 units are not taken from the first segment; otherwise the agent would
        // stand at x = 500.
        Assert.Equal(new Vector3(550, 0, 50), _rig.Position);
        Assert.False(_rig.Ends.Single().IsBreak);
    }

    [Fact]
    public void On_a_two_corner_path_an_awaydistance_stops_that_far_short_of_the_end()
    {
        Assert.True(Move(new Vector3(1050, 0, 50), away: 300));
        _rig.StepUntilStanding();

        Assert.Equal(700f, _rig.Reports.Single(r => r.Kind == "path").Distance);
        // The walk stops on the first whole step that reaches 700 units: 117 steps make 702, so x
        // is 752.
        Assert.InRange(_rig.Position.x, 750f, 756.01f);
        Assert.False(_rig.Ends.Single().IsBreak);
    }

    [Fact]
    public void A_blocked_cell_keeps_the_agent_where_it_stands_and_ends_the_move_cut_off()
    {
        _rig.Map.SetCell(3, 0, 252, 9);

        Move(new Vector3(950, 0, 50));
        _rig.StepUntilStanding();

        AgentReport end = _rig.Ends.Single();
        Assert.Equal((252, 9, true), (end.Grid, end.Extra, end.IsBreak));
        // A step into the cell at x = 300 is not taken, so the agent stays where its last free
        // step ended, at 296.
        Assert.InRange(_rig.Position.x, 294f, 300f);
        Assert.Equal(_rig.Position, end.Pos);
    }

    [Fact]
    public void Walking_into_another_region_stops_on_its_first_cell_and_walking_on_inside_it_does_not()
    {
        _rig.Map.SetCells(0, 2, 0, 253, 3);
        _rig.Map.SetCells(3, 9, 0, 253, 4);
        // The agent existed before the cells were marked. Setting its position again makes it read
        // its cell, so region 3 is known as the one it starts in.
        Agent.SetPosition(Start);
        Assert.Equal((253, 3), ((int)Agent.CellBytes.Grid, (int)Agent.CellBytes.GridEX));

        Move(new Vector3(950, 0, 50));
        _rig.StepUntilStanding();
        AgentReport end = _rig.Ends.Last();
        Assert.Equal((253, 4, true), (end.Grid, end.Extra, end.IsBreak));
        // Unlike a blocked cell, a region is entered: the step past x = 300 is taken and the move
        // is cut off after it.
        Assert.InRange(_rig.Position.x, 300f, 306f);
        // Entering a region sends no cell-change report of its own.
        Assert.DoesNotContain(_rig.Reports, r => r.Kind == "cell" && r.Extra == 4);

        // The agent now stands in region 4, so the same target can be reached without another
        // stop.
        Move(new Vector3(950, 0, 50));
        _rig.StepUntilStanding();
        Assert.False(_rig.Ends.Last().IsBreak);
        Assert.Equal(new Vector3(950, 0, 50), _rig.Position);
    }

    [Fact]
    public void A_target_on_a_jump_cell_is_replaced_by_the_end_of_its_connection()
    {
        _rig.Map.SetCell(9, 0, 254, 5);
        _rig.Map.AddJump(5, 0, new Vector3(1200, 0, 50), new Vector3(1400, 0, 250));
        var ends = new List<Vector3>();
        // Records the target of each path query, which shows where the agent plans to go without
        // walking there.
        _rig.Map.Path = (s, e) =>
        {
            ends.Add(e);
            return [s, e];
        };

        Assert.True(Move(new Vector3(950, 0, 50)));

        // The end of a connection is its last waypoint; the first one, at 1200, is passed over.
        Assert.Equal([new Vector3(1400, 0, 250)], ends);
        // MoveEx does not redirect.
        Agent.MoveEx(new Vector3(950, 0, 50), 0, 2, 300, false);
        Assert.Equal(new Vector3(950, 0, 50), ends[^1]);
    }

    [Fact]
    public void Cell_changes_are_reported_as_they_happen_and_at_once_to_a_new_listener_off_cell_zero()
    {
        _rig.Map.SetCells(3, 4, 0, 7, 1);

        Move(new Vector3(950, 0, 50));
        _rig.StepUntilStanding();

        // Entering the marked cells gives (7, 1) and leaving them gives (0, 0); crossing from cell
        // 3 to cell 4, which hold the same values, gives nothing.
        Assert.Equal([(7, 1), (0, 0)], _rig.Reports.Where(r => r.Kind == "cell").Select(r => (r.Grid, r.Extra)));
        var heard = new List<(int, int)>();
        Agent.SetMapPointTypeChangeCallBack((g, x) => heard.Add((g, x)));
        Assert.Empty(heard);
        Agent.SetPosition(new Vector3(350, 0, 50));
        Agent.SetMapPointTypeChangeCallBack((g, x) => heard.Add((g, x)));
        // The first entry comes from SetPosition through the listener already set, the second from
        // registering again while standing on a marked cell.
        Assert.Equal([(7, 1), (7, 1)], heard);
    }

    [Fact]
    public void Moved_by_something_else_the_agent_plans_again_from_where_it_is()
    {
        Move(new Vector3(1050, 0, 50));
        _rig.Step(10);
        _rig.Object.transform.position = new Vector3(60, 0, 350);
        int queries = _rig.Map.PathQueries;

        _rig.StepUntilStanding();

        // One extra query shows that the jump in position is noticed once and that the new path
        // then holds to the end.
        Assert.Equal(queries + 1, _rig.Map.PathQueries);
        Assert.False(_rig.Ends.Single().IsBreak);
        Assert.Equal(new Vector3(1050, 0, 50), _rig.Position);
    }

    [Fact]
    public void Moved_somewhere_without_a_path_the_move_ends_where_the_agent_is()
    {
        Move(new Vector3(1050, 0, 50));
        _rig.Step(10);
        _rig.Map.Path = (_, _) => null;
        _rig.Object.transform.position = new Vector3(60, 0, 350);

        _rig.Step();

        AgentReport end = _rig.Ends.Single();
        // Having no way on is not a cut-off: IsBreak stays false although the target was not
        // reached.
        Assert.False(end.IsBreak);
        Assert.Equal(new Vector3(60, 0, 350), end.Pos);
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
    }

    [Fact]
    public void UpdateMovePoint_ignores_a_target_that_moved_under_a_unit_and_re_plans_for_one_that_moved_more()
    {
        Move(new Vector3(1050, 0, 50));
        _rig.Step(10);

        // The target moved by about 0.71 units here and by about 2.83 in the next call, on either
        // side of the limit of one unit.
        Agent.UpdateMovePoint(new Vector3(1050.5f, 0, 50.5f));
        Assert.Equal(1, _rig.Map.PathQueries);

        Agent.UpdateMovePoint(new Vector3(1052, 0, 52));
        Assert.Equal(2, _rig.Map.PathQueries);
        _rig.StepUntilStanding();
        Assert.Equal(new Vector3(1052, 0, 52), _rig.Position);
        Assert.False(_rig.Ends.Single().IsBreak);
    }

    [Fact]
    public void A_path_answer_of_fewer_than_two_corners_counts_as_no_path_and_the_agent_walks_straight()
    {
        // Four floats: one corner and no next one to walk toward.
        _rig.Map.RawPath = ([9999, 0, 9999, 0], 4);

        Assert.True(Move(new Vector3(550, 0, 50), away: 100));
        _rig.StepUntilStanding();

        // The fallback is a straight walk, which reports its start and hit point as a path of two
        // corners.
        Assert.Equal(8, _rig.Reports.Single(r => r.Kind == "path").Code);
        // The straight walk drops the awaydistance.
        Assert.Equal(new Vector3(550, 0, 50), _rig.Position);
    }

    [Fact]
    public void Without_a_path_or_a_cast_Move_fails_with_the_log_line_and_the_agent_stands()
    {
        Move(new Vector3(1050, 0, 50));
        _rig.Step(5);
        // Both answers must be missing, since a Move without a path would otherwise fall back to
        // the cast.
        _rig.Map.Path = (_, _) => null;
        _rig.Map.Cast = (_, _) => null;

        Assert.False(Move(new Vector3(50, 0, 950)));

        Assert.True(_rig.Ends.Single().IsBreak);
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Log && e.Text == "Raycast faild");
    }

    [Fact]
    public void MoveEx_with_another_type_logs_an_error_and_the_current_move_goes_on()
    {
        Move(new Vector3(1050, 0, 50));
        _rig.Step(5);

        // The type is checked before the current move is touched, so a refused call sends no end
        // report and the walk goes on.
        Assert.False(Agent.MoveEx(new Vector3(50, 0, 950), 0, 3, 100, false));

        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text == "MoveEx的移动类型必须是Move（2）或者Raycast（4）");
        Assert.Empty(_rig.Ends);
        _rig.StepUntilStanding();
        Assert.Equal(new Vector3(1050, 0, 50), _rig.Position);
    }

    [Fact]
    public void MoveEx_straight_walks_at_its_own_speed_and_turns_the_agent_along_the_way()
    {
        Assert.True(Agent.MoveEx(new Vector3(650, 0, 50), 0, 4, 600, true, _rig.End));
        // Type 4 walks along a cast, so the path finder is never asked.
        Assert.Equal(0, _rig.Map.PathQueries);

        int frames = _rig.StepUntilStanding();

        // At 600 units a second a frame covers 12 units, so 600 units need 50 frames, with one
        // more allowed for the end.
        Assert.InRange(frames, 50, 51);
        Assert.Equal(new Vector3(650, 0, 50), _rig.Position);
        Assert.True(Quaternion.Angle(Quaternion.LookRotation(Vector3.right), _rig.Object.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_move_started_from_inside_an_end_report_runs()
    {
        bool again = true;
        _rig.OnEnd = _ =>
        {
            if (again)
            {
                // Cleared before the new move starts, so the second end does not start a third
                // move.
                again = false;
                Assert.True(Move(new Vector3(250, 0, 250)));
            }
        };
        Move(new Vector3(250, 0, 50));
        // If the finishing move wiped out the one started in its callback, the second end would
        // never come and this wait would fail.
        _rig.StepUntil(() => _rig.Ends.Count() == 2);

        Assert.Equal(new Vector3(250, 0, 250), _rig.Position);
        Assert.All(_rig.Ends, e => Assert.False(e.IsBreak));
    }

    [Fact]
    public void A_new_move_cuts_the_current_one_off()
    {
        Move(new Vector3(1050, 0, 50));
        _rig.Step(5);

        Move(new Vector3(50, 0, 550));

        AgentReport end = _rig.Ends.Single();
        Assert.True(end.IsBreak);
        // The cut-off end carries the place reached so far: five steps of 6 units from x = 50.
        Assert.Equal(new Vector3(80, 0, 50), end.Pos);
    }
}
