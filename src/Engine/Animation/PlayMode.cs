namespace Engine;

/// <summary>What playing a state does to the others: every state of the animation stops in both cases (one layer).</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}
