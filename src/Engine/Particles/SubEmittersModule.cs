namespace Engine;

/// <summary>
/// The sub-emitters of a system: each emits its <see cref="SubEmitter.count"/> particles from the place of a
/// particle of this system at its birth or its death (by its type), or when
/// <see cref="ParticleSystem.TriggerSubEmitter(int)"/> names it. The sub-emitter's particles live in the world.
/// </summary>
[Serializable]
public sealed class SubEmittersModule
{
    public bool enabled;
    public List<SubEmitter> emitters = new();

    public int subEmittersCount => emitters.Count;

    public void AddSubEmitter(ParticleSystem system, ParticleSystemSubEmitterType type, int count = 1) =>
        emitters.Add(new SubEmitter(system, type, count));

    public void RemoveSubEmitter(int index)
    {
        if (index >= 0 && index < emitters.Count) emitters.RemoveAt(index);
    }

    public ParticleSystem? GetSubEmitterSystem(int index) => index >= 0 && index < emitters.Count ? emitters[index].system : null;

    public ParticleSystemSubEmitterType GetSubEmitterType(int index) =>
        index >= 0 && index < emitters.Count ? emitters[index].type : ParticleSystemSubEmitterType.Birth;
}
