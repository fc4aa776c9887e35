namespace Engine;

/// <summary>Which faces a pass discards. Front faces are those wound clockwise on screen.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}
