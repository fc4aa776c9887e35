namespace Engine;

/// <summary>Whether particles outlive their lifetime until new ones replace the oldest: not at all, held at their end, or looping their lifetime.</summary>
public enum ParticleSystemRingBufferMode
{
    Disabled = 0,
    PauseUntilReplaced = 1,
    LoopUntilReplaced = 2,
}
