namespace Engine;

/// <summary>Which shadows are drawn: none, hard-edged only, or hard and soft.</summary>
public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}
