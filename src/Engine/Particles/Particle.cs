namespace Engine;

/// <summary>
/// One live particle: where it is (in its system's simulation space), how it moves, how long it has left, how it
/// is turned (degrees about its facing axis) and its own random number (0 to 1) that picks its place between the
/// two ends of its system's random settings.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public float angularVelocity;
    public float randomValue;

    /// <summary>The velocity the modules add on top of <see cref="velocity"/> (over lifetime, noise, inherited), as of the last step.</summary>
    public Vector3 animatedVelocity;

    /// <summary>Emission order within its system (larger is younger).</summary>
    internal long order;

    /// <summary>How far through its life it is, 0 at birth to 1 at its end.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;

    public readonly Vector3 totalVelocity => velocity + animatedVelocity;

    /// <summary>The colour it is drawn in: its start colour times the system's colour over lifetime.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        if (system == null || !system.colorOverLifetime.enabled) return startColor;
        return startColor * system.colorOverLifetime.color.Evaluate(NormalizedAge, randomValue);
    }

    /// <summary>The size it is drawn at: its start size times the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        if (system == null || !system.sizeOverLifetime.enabled) return startSize;
        return startSize * system.sizeOverLifetime.size.Evaluate(NormalizedAge, randomValue);
    }
}
