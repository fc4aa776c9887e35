namespace Engine;

/// <summary>The named quality presets, lowest first.</summary>
public enum QualityLevel
{
    Fastest = 0,
    Fast = 1,
    Simple = 2,
    Good = 3,
    Beautiful = 4,
    Fantastic = 5,
}
