namespace Engine;

/// <summary>When a sub-emitter emits: at each particle's birth, at its death, or when a script triggers it.</summary>
public enum ParticleSystemSubEmitterType
{
    Birth = 0,
    Death = 2,
    Manual = 4,
}
