namespace Engine;

/// <summary>
/// A velocity each particle moves by on top of its own, over its life (units a second on each axis), in the
/// system's frame (<see cref="ParticleSystemSimulationSpace.Local"/>) or the world's; <see cref="speedModifier"/>
/// scales the particle's own velocity over its life.
/// </summary>
[Serializable]
public sealed class VelocityOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve x = 0f;
    public MinMaxCurve y = 0f;
    public MinMaxCurve z = 0f;
    public ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local;
    public MinMaxCurve speedModifier = 1f;
}
