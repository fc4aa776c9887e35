namespace Engine;

/// <summary>What stopping a particle system does to the particles alive: remove them, or let them run out.</summary>
public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}
