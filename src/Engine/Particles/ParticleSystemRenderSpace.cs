namespace Engine;

/// <summary>What billboards and meshes line up with: the camera's plane, the world's axes, the object's axes, the camera's position, or the particle's velocity.</summary>
public enum ParticleSystemRenderSpace
{
    View = 0,
    World = 1,
    Local = 2,
    Facing = 3,
    Velocity = 4,
}
