namespace Engine;

/// <summary>A particle system that emits where another system's particles are born or die, or when a script triggers it.</summary>
[Serializable]
public struct SubEmitter
{
    public ParticleSystem? system;
    public ParticleSystemSubEmitterType type;
    public int count;

    public SubEmitter(ParticleSystem system, ParticleSystemSubEmitterType type, int count = 1)
    {
        this.system = system;
        this.type = type;
        this.count = count;
    }
}
