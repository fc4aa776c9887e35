namespace Engine;

/// <summary>The graphics interface the engine draws through (<see cref="SystemInfo.graphicsDeviceType"/>).</summary>
public enum GraphicsDeviceType
{
    OpenGL2 = 0,
    Direct3D9 = 1,
    Direct3D11 = 2,
    /// <summary>No graphics device: headless, or before the window opens.</summary>
    Null = 4,
    OpenGLES2 = 8,
    OpenGLES3 = 11,
    Metal = 16,
    OpenGLCore = 17,
    Direct3D12 = 18,
    Vulkan = 21,
}
