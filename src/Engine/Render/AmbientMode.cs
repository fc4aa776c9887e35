namespace Engine;

/// <summary>Where the ambient light comes from (<see cref="RenderSettings.ambientMode"/>).</summary>
public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
    Custom = 4,
}
