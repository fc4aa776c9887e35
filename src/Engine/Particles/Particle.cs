namespace Engine;

/// <summary>One live particle: where it is (in its system's simulation space), how it moves, how long it has left.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
}
