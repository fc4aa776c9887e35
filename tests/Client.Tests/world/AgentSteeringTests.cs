/*
 * Checks steered walks, which Raycast starts by casting a straight line over the scripted map and
 * following it to the hit point. The constructor gives each cast a wall, and tests replace the
 * map's Cast when a cast has to fail. The order of calls matters: a second Raycast during a walk
 * either leaves it running with its first callbacks or ends it and starts anew. The expected
 * positions rest on the agent's 6 units per 0.02 s frame.
 */
using Engine;
using MoveType = Client.RecastNavAgent.MoveType;

namespace Client.Tests.World;

/// <summary>Joystick steering: straight casts along the nav mesh, keeping or replacing the current cast, and where the
/// walk ends.</summary>
public sealed class AgentSteeringTests : IDisposable
{
    private static readonly Vector3 Start = new(50, 0, 50);
    private readonly AgentRig _rig = new(Start);

    /// <summary>
    /// The hit point is measured from where the cast starts, so a replaced cast gets a fresh 200
    /// units from the agent's current place.
    /// </summary>
    public AgentSteeringTests() =>
        // A wall 200 units ahead in every direction.
        _rig.Map.Cast = (s, e) => s + (e - s).normalized * 200f;

    public void Dispose() => _rig.Dispose();

    private RecastNavAgent Agent => _rig.Agent;

    [Fact]
    public void A_direction_within_the_dot_keeps_the_cast_and_its_callbacks_and_a_larger_turn_replaces_it()
    {
        Assert.True(Agent.Raycast(new Vector3(1, 0, 0), _rig.End, _rig.Frame));
        _rig.Step(5);

        var kept = new List<bool>();
        // The normalised dot of the two directions is about 0.9988 here and 0.9806 for the larger
        // turn below; the limit lies between them.
        Assert.True(Agent.Raycast(new Vector3(1, 0, 0.05f), (_, _, _, _, b) => kept.Add(b), null));
        Assert.Empty(_rig.Ends);
        _rig.Step(5);
        // Ten steps of 6 units from x = 50, still on z = 50, so the slightly turned direction had
        // no effect.
        Assert.Equal(new Vector3(110, 0, 50), _rig.Position);

        Assert.True(Agent.Raycast(new Vector3(1, 0, 0.2f), (_, _, _, _, b) => kept.Add(b), null));
        Assert.True(_rig.Ends.Single().IsBreak);
        _rig.StepUntilStanding();
        // Both later callbacks write to this list. One entry means that the callback offered with
        // the kept cast was dropped.
        Assert.Equal([false], kept);
        Assert.Equal(200f, Vector3.Distance(new Vector3(110, 0, 50), _rig.Position), 2);
    }

    [Fact]
    public void The_end_arrives_one_step_after_the_hit_point_is_reached()
    {
        Agent.Raycast(new Vector3(0, 0, 1), _rig.End, _rig.Frame);
        var hit = new Vector3(50, 0, 250);

        int frames = _rig.StepUntil(() => _rig.Position == hit);
        Assert.Empty(_rig.Ends);
        Assert.Equal((int)MoveType.Raycast, Agent.GetMoveType());
        _rig.Step();

        AgentReport end = _rig.Ends.Single();
        Assert.False(end.IsBreak);
        Assert.Equal(hit, end.Pos);
        // 200 units at 6 per frame take 33.3 frames, and the last step is cut to the hit point.
        Assert.InRange(frames, 33, 34);
        Assert.All(_rig.Reports.Where(r => r.Kind == "frame"), r => Assert.Equal((int)MoveType.Raycast, r.Code));
    }

    [Fact]
    public void A_cast_that_cannot_start_returns_false_and_the_agent_stands()
    {
        Agent.Raycast(new Vector3(1, 0, 0), _rig.End);
        _rig.Step(3);
        _rig.Map.Cast = (_, _) => null;

        Assert.False(Agent.Raycast(new Vector3(0, 0, 1), _rig.End));

        Assert.True(_rig.Ends.Single().IsBreak);
        Assert.Equal((int)MoveType.Stand, Agent.GetMoveType());
        // A failed steered cast stays silent, unlike a failed Move or Jump, which logs this text.
        Assert.DoesNotContain(Debug.Entries, e => e.Text == "Raycast faild");
        _rig.Step(10);
        Assert.Equal(new Vector3(68, 0, 50), _rig.Position);
    }

    [Fact]
    public void A_steered_walk_moved_by_something_else_ends_where_it_is()
    {
        Agent.Raycast(new Vector3(1, 0, 0), _rig.End);
        _rig.Step(3);
        // A steered walk does not plan again after being displaced, as a path walk does; it ends
        // in the next step, uncut.
        _rig.Object.transform.position = new Vector3(500, 0, 500);

        _rig.Step();

        AgentReport end = _rig.Ends.Single();
        Assert.False(end.IsBreak);
        Assert.Equal(new Vector3(500, 0, 500), end.Pos);
    }

    [Fact]
    public void Turning_along_the_walk_follows_the_rotation_object_named_on_the_first_frame()
    {
        var head = new GameObject("Head");
        head.transform.SetParent(_rig.Object.transform, false);
        Agent.SetAutoRotation(true, "Head");

        Agent.Raycast(new Vector3(1, 0, 0));
        _rig.StepUntilStanding();

        Assert.True(Quaternion.Angle(Quaternion.LookRotation(Vector3.right), head.transform.rotation) < 0.01f);
        // Only the named child turns; the agent's own object keeps its rotation.
        Assert.True(Quaternion.Angle(Quaternion.identity, _rig.Object.transform.localRotation) < 0.01f);
        // A later change of the name has no effect.
        Agent.SetAutoRotation(true, "");
        Agent.Raycast(new Vector3(0, 0, 1));
        _rig.StepUntilStanding();
        Assert.True(Quaternion.Angle(Quaternion.LookRotation(Vector3.forward), head.transform.rotation) < 0.01f);
        Assert.True(Quaternion.Angle(Quaternion.identity, _rig.Object.transform.localRotation) < 0.01f);
    }
}
