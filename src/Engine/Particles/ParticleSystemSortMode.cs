namespace Engine;

/// <summary>The order the renderer draws particles in (the last drawn is in front).</summary>
public enum ParticleSystemSortMode
{
    None = 0,
    Distance = 1,
    OldestInFront = 2,
    YoungestInFront = 3,
}
