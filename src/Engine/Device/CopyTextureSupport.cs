namespace Engine;

/// <summary>Which texture copies the graphics device does on its own (<see cref="SystemInfo.copyTextureSupport"/>).</summary>
[Flags]
public enum CopyTextureSupport
{
    None = 0,
    Basic = 1,
    Copy3D = 2,
    DifferentTypes = 4,
    TextureToRT = 8,
    RTToTexture = 16,
}
