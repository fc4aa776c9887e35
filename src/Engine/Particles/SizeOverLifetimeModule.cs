namespace Engine;

/// <summary>A factor on each particle's start size over its life.</summary>
[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve size = 1f;
}
