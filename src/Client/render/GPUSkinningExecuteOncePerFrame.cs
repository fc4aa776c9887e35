using Engine;

namespace Client;

/// <summary>Lets a piece of work run once per rendered frame: ask <see cref="CanBeExecute"/>, and when it answers
/// true call <see cref="MarkAsExecuted"/> and do the work.</summary>
public class GPUSkinningExecuteOncePerFrame
{
    public int frameCount = -1;

    /// <summary>The frame counter consulted; the engine's by default.</summary>
    internal static Func<int> CurrentFrame = () => Time.frameCount;

    public bool CanBeExecute() => frameCount != CurrentFrame();

    public void MarkAsExecuted() => frameCount = CurrentFrame();
}
