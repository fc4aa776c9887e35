using Engine;

namespace Client;

/// <summary>Lets a piece of work run once per rendered frame: ask <see cref="CanBeExecute"/>, and when it answers
/// true call <see cref="MarkAsExecuted"/> and do the work.</summary>
public class GPUSkinningExecuteOncePerFrame
{
    public int frameCount = -1;

    public bool CanBeExecute() => frameCount != Services.FrameCount();

    public void MarkAsExecuted() => frameCount = Services.FrameCount();
}
