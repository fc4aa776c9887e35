namespace Engine;

/// <summary>What advances the texture-sheet frames: the particle's lifetime, its speed, or a fixed number of frames a second.</summary>
public enum ParticleSystemAnimationTimeMode
{
    Lifetime = 0,
    Speed = 1,
    FPS = 2,
}
