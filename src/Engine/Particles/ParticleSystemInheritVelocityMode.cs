namespace Engine;

/// <summary>Whether particles take the emitter's velocity once at birth or follow its present velocity all their life.</summary>
public enum ParticleSystemInheritVelocityMode
{
    Initial = 0,
    Current = 1,
}
