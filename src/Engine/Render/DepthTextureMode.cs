namespace Engine;

/// <summary>Extra textures a camera is asked to produce; kept for scripts that set it, nothing is produced.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
