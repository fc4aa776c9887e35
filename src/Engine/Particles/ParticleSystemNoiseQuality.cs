namespace Engine;

/// <summary>How many dimensions the noise field has: one (the same push on every axis), two (x and y) or three.</summary>
public enum ParticleSystemNoiseQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}
