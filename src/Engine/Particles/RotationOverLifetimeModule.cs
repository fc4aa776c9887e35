namespace Engine;

/// <summary>How fast each particle turns about its facing axis over its life, in degrees a second.</summary>
[Serializable]
public sealed class RotationOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve z = 0f;
}
