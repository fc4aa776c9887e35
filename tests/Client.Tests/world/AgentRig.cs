using Client.Tests.Core;
using Engine;

namespace Client.Tests.World;

/// <summary>One report an agent sent: its kind ("frame", "end", "jump", "cell", "path"), the code of a frame or jump
/// report, its values, and the time it came.</summary>
internal sealed record AgentReport(string Kind, int Code, Vector3 Pos, float Distance, int Grid, int Extra, bool IsBreak, float Time);

/// <summary>
/// An agent on its own object over a <see cref="ScriptedMap"/>, driven at a fixed frame time, with callbacks that
/// record every report in order.
/// </summary>
internal sealed class AgentRig : IDisposable
{
    public const float Dt = 0.02f;

    private readonly ClientTestEnvironment _env = new();

    public AgentRig(Vector3 start)
    {
        Object = new GameObject("Hero");
        Object.transform.position = start;
        Agent = Object.AddComponent<RecastNavAgent>();
        Agent.Map = Map;
        Agent.SetMapPointTypeChangeCallBack((g, x) => Add("cell", 0, Vector3.zero, 0, g, x, false));
    }

    public ScriptedMap Map { get; } = new();
    public GameObject Object { get; }
    public RecastNavAgent Agent { get; }
    public List<AgentReport> Reports { get; } = new();

    /// <summary>Called with each frame report before it is recorded (to answer report 9, for example).</summary>
    public Action<AgentReport>? OnFrame { get; set; }

    /// <summary>Called with each end report after it is recorded (to start the next move, for example).</summary>
    public Action<AgentReport>? OnEnd { get; set; }

    public Vector3 Position => Object.transform.position;

    public RecastNavAgent.EndMoveCallBack End => (p, d, g, x, b) =>
    {
        AgentReport r = Add("end", 0, p, d, g, x, b);
        OnEnd?.Invoke(r);
    };

    public RecastNavAgent.FrameMoveCallBack Frame => (p, d, g, x, code) =>
    {
        var r = new AgentReport("frame", code, p, d, g, x, false, Time.time);
        OnFrame?.Invoke(r);
        Reports.Add(r);
    };

    public RecastNavAgent.FrameMoveCallBack JumpReport => (p, d, g, x, code) => Add("jump", code, p, d, g, x, false);

    public RecastNavAgent.MoveDataCallBack PathReport => (points, count, length) =>
        Add("path", count, new Vector3(points[0], points[1], points[2]), length, 0, 0, false);

    /// <summary>The codes of the frame reports, in order.</summary>
    public int[] FrameCodes => Reports.Where(r => r.Kind == "frame").Select(r => r.Code).ToArray();

    public IEnumerable<AgentReport> Ends => Reports.Where(r => r.Kind == "end");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(Dt);
    }

    /// <summary>Steps until the condition holds (at most <paramref name="max"/> frames); returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int max = 2000)
    {
        int frames = 0;
        while (!done() && frames < max)
        {
            Runtime.Step(Dt);
            frames++;
        }
        Assert.True(done(), $"not done after {max} frames");
        return frames;
    }

    public int StepUntilStanding(int max = 2000) =>
        StepUntil(() => Agent.GetMoveType() == (int)RecastNavAgent.MoveType.Stand, max);

    public void Dispose() => _env.Dispose();

    private AgentReport Add(string kind, int code, Vector3 p, float d, int g, int x, bool b)
    {
        var r = new AgentReport(kind, code, p, d, g, x, b, Time.time);
        Reports.Add(r);
        return r;
    }
}
