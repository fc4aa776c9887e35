namespace Engine;

/// <summary>
/// The running <see cref="WebRequest"/> as an operation: done no earlier than the frame after it was sent, and then
/// in the first frame (or the first look at <see cref="isDone"/>) after the answer arrived. Each frame's start looks
/// once at every running request, so listeners of <see cref="AsyncOperation.completed"/> hear of the end without
/// anyone polling.
/// </summary>
public sealed class WebRequestOperation : AsyncOperation
{
    private static readonly List<WebRequestOperation> s_running = new();
    private static bool s_hooked;

    private readonly int _startFrame = Time.frameCount;

    internal WebRequestOperation(WebRequest request)
    {
        webRequest = request;
        if (!s_hooked)
        {
            s_hooked = true;
            Runtime.AddFrameHook(FramePhase.EarlyUpdate, PollRunning, order: int.MinValue + 1, keepOnReset: true);
            Runtime.Resetting += s_running.Clear;
        }
        s_running.Add(this);
    }

    public WebRequest webRequest { get; }

    public override bool isDone
    {
        get
        {
            if (!base.isDone && Time.frameCount > _startFrame && webRequest.Poll())
                Complete();
            return base.isDone;
        }
    }

    public override float progress
    {
        get => isDone ? 1f : 0.5f;
        protected set { }
    }

    private static void PollRunning()
    {
        if (s_running.Count == 0)
            return;
        foreach (var operation in s_running.ToArray())
            _ = operation.isDone;
        s_running.RemoveAll(o => o.isDone);
    }
}
