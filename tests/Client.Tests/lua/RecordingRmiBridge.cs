namespace Client.Tests.Lua;

/// <summary>A server bridge that records what the host and the scheduler ask of it.</summary>
internal sealed class RecordingRmiBridge : ILuaRmiBridge
{
    public List<string> Calls { get; } = new();
    public IntPtr State { get; private set; }

    public void initRmiManager(IntPtr state)
    {
        State = state;
        Calls.Add("init");
    }

    public void destroyRmiManager() => Calls.Add("destroy");

    public void Update() => Calls.Add("update");
}
