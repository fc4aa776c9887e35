namespace Engine;

/// <summary>Whether textures are filtered anisotropically: never, where a texture asks for it, or always.</summary>
public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}
