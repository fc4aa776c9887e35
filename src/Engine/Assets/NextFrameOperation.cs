namespace Engine;

/// <summary>
/// An operation whose result exists as soon as it is made but which reports done no earlier than the next frame
/// (<see cref="Time.frameCount"/> past the frame it was made in), as the asynchronous bundle, asset and resource
/// loads do.
/// </summary>
public abstract class NextFrameOperation : AsyncOperation
{
    private readonly int _startFrame = Time.frameCount;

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
}
