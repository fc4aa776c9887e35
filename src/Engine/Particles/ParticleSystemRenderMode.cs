namespace Engine;

/// <summary>How the renderer draws each particle: a camera-facing quad, a quad stretched along its velocity, a flat or upright quad, a mesh, or nothing.</summary>
public enum ParticleSystemRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
    None = 5,
}
