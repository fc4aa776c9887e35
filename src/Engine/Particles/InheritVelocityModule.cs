namespace Engine;

/// <summary>
/// How much of the emitter's own velocity (from how its object moves) particles living in the world take: once at
/// birth (<see cref="ParticleSystemInheritVelocityMode.Initial"/>) or all their life, following its present
/// velocity (<see cref="ParticleSystemInheritVelocityMode.Current"/>), scaled by <see cref="curve"/> over the life.
/// </summary>
[Serializable]
public sealed class InheritVelocityModule
{
    public bool enabled;
    public ParticleSystemInheritVelocityMode mode = ParticleSystemInheritVelocityMode.Initial;
    public MinMaxCurve curve = 1f;
}
