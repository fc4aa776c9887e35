namespace Engine;

/// <summary>
/// An operation whose result exists as soon as it is made but which reports done no earlier than the next frame
/// (<see cref="Time.frameCount"/> past the frame it was made in), as the asynchronous bundle, asset and resource
/// loads do. It completes, raising <see cref="AsyncOperation.completed"/>, at the start of the next frame, or
/// earlier in that frame when someone asks <see cref="isDone"/>.
/// </summary>
public abstract class NextFrameOperation : AsyncOperation
{
    private static readonly List<NextFrameOperation> s_pending = new();
    private static bool s_hooked;

    private readonly int _startFrame = Time.frameCount;

    protected NextFrameOperation()
    {
        if (!s_hooked)
        {
            s_hooked = true;
            Runtime.AddFrameHook(FramePhase.EarlyUpdate, CompletePending, order: int.MinValue, keepOnReset: true);
            Runtime.Resetting += s_pending.Clear;
        }
        s_pending.Add(this);
    }

    /// <summary>The frame number in which the operation was made.</summary>
    public int startFrame => _startFrame;

    public override bool isDone
    {
        get
        {
            if (!base.isDone && Time.frameCount > _startFrame)
                Complete();
            return base.isDone;
        }
    }

    public override float progress
    {
        get => isDone ? 1f : 0.9f;
        protected set { }
    }

    private static void CompletePending()
    {
        if (s_pending.Count == 0)
            return;
        foreach (var operation in s_pending.ToArray())
            _ = operation.isDone;
        s_pending.RemoveAll(o => o.isDone);
    }
}
