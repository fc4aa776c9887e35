/*
 * Drives two movers frame by frame through a MoverRig and checks where they end up. Each test
 * places a mover, steps the rig and reads the transform. The constructor makes the scheduler
 * object and a target at the origin; xUnit builds a new instance for each test, so a moved target
 * does not carry over. The step counts rely on 0.02 s a step: 50 steps make one second.
 */
using Engine;
using static Client.Tests.World.Movers.MoverRig;

namespace Client.Tests.World.Movers;

/// <summary>The trailing follower (resting on the script scheduler) and the turn-around keeper.</summary>
public sealed class TrailingMoverTests : IDisposable
{
    /// <summary>
    /// For a target at the origin: 100 units out at 45 degrees give 100 * 0.70711 on both x and z,
    /// at height 150.
    /// </summary>
    private static readonly Vector3 RestPoint = new(70.71068f, 150, 70.71068f);

    private readonly MoverRig _rig = new();
    private readonly GameObject _target;

    public TrailingMoverTests()
    {
        _rig.Make("Scheduler", Vector3.zero).AddComponent<LuaLooper>();
        _target = _rig.Make("Target", Vector3.zero);
    }

    public void Dispose() => _rig.Dispose();

    private SimpleFollow Follower(Vector3 start)
    {
        var follower = _rig.Add<SimpleFollow>("Follower", start);
        follower.SetParams(_target, 100, 300, 150, 45, 5, 1);
        return follower;
    }

    [Fact]
    public void A_follower_comes_to_rest_behind_a_standing_target_and_rests_a_second_at_a_time()
    {
        SimpleFollow follower = Follower(new Vector3(-400, 0, -300));
        _rig.StepUntil(() => !follower.IsFollowing, max: 200);
        AssertNear(RestPoint, follower.transform.position);

        // While resting it does not follow, even a target that moved.
        _target.transform.position = new Vector3(0, 0, 50);
        float restStart = Time.realtimeSinceStartup;
        var resting = new List<Vector3>();
        // The condition doubles as a sampler: it runs while the rig steps and records a position
        // only while the follower rests, so the step that resumes following is not counted.
        _rig.StepUntil(() =>
        {
            if (follower.IsFollowing)
                return true;
            resting.Add(follower.transform.position);
            return false;
        }, max: 100);
        Assert.Equal(1f, Time.realtimeSinceStartup - restStart, 1);
        Assert.InRange(resting.Count, 49, 51);
        Assert.All(resting, p => AssertNear(RestPoint, p));

        _rig.StepUntil(() => !follower.IsFollowing, max: 100);
        // Only the target's position changed, so the rest point shifts by the same 50 units along
        // z.
        AssertNear(RestPoint + new Vector3(0, 0, 50), follower.transform.position);
    }

    [Fact]
    public void A_follower_in_a_frame_of_no_time_stays_where_it_is()
    {
        SimpleFollow follower = Follower(new Vector3(-400, 150, -300));
        _rig.Step(3);
        Vector3 before = follower.transform.position;
        Time.timeScale = 0f;
        // The target jumps while time stands still, so a mover that ignored the zero frame time
        // would show it by moving.
        _target.transform.position = new Vector3(500, 0, 500);
        _rig.Step(5);

        AssertFinite(follower.transform.position);
        Assert.Equal(before, follower.transform.position);
        Time.timeScale = 1f;
        _rig.Step();
        AssertFinite(follower.transform.position);
    }

    [Fact]
    public void Turn_around_does_nothing_before_its_parameters_are_set()
    {
        var keeper = _rig.Add<TurnAround>("Keeper", new Vector3(100, 0, 0));
        keeper.Target = _target.transform;
        // 400 steps are 8 s, longer than the 5 s wait used below, so elapsed time alone must not
        // start the keeper.
        _rig.Step(400);

        Assert.Equal(new Vector3(100, 0, 0), keeper.transform.position);
        Assert.Equal(Quaternion.identity, keeper.transform.rotation);
    }

    [Fact]
    public void Turn_around_faces_the_targets_travel_and_spins_fifteen_degrees_a_second_five_seconds_after_it_stops()
    {
        var keeper = _rig.Add<TurnAround>("Keeper", Vector3.zero);
        keeper.SetWareParams(_target, 15, 1, 5, 1);
        for (int i = 1; i <= 50; i++)
        {
            _target.transform.position = new Vector3(2 * i, 0, 0);
            _rig.Step();
        }
        // Standing: 4 s later it still faces +x (no spin yet).
        _rig.Step(200);
        Assert.True(Vector3.Dot(keeper.transform.forward, Vector3.right) > 0.99f);
        // About 1 s of the 5 s is left, some 50 steps; 60 leaves a little slack.
        _rig.StepUntil(() => keeper.StillTime >= 5f, max: 60);
        float yaw = keeper.transform.eulerAngles.y;
        _rig.Step(50);

        // DeltaAngle gives the signed turn even if the yaw passes 360.
        Assert.Equal(15f, Mathf.DeltaAngle(yaw, keeper.transform.eulerAngles.y), 1);
        Assert.Equal(Vector3.zero, Vector3.Cross(keeper.transform.up, Vector3.up));
        AssertNear(new Vector3(100, 0, 0), keeper.transform.position, 0.5f);
    }
}
