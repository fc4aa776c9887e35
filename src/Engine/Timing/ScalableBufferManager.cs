namespace Engine;

/// <summary>
/// The dynamic-resolution factors the game asks for, each in (0, 1]: a game lowers them when its frames run slow
/// (<see cref="FrameTimingManager"/>) and the frame timings report them. The engine's cameras and render textures
/// keep drawing at full size.
/// </summary>
public static class ScalableBufferManager
{
    public static float widthScaleFactor { get; private set; } = 1f;

    public static float heightScaleFactor { get; private set; } = 1f;

    static ScalableBufferManager() => Runtime.Resetting += () => widthScaleFactor = heightScaleFactor = 1f;

    /// <summary>Sets both factors, each kept within 0.05 to 1 (a value that is not a number keeps the old one).</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        if (!float.IsNaN(widthScale)) widthScaleFactor = Math.Clamp(widthScale, 0.05f, 1f);
        if (!float.IsNaN(heightScale)) heightScaleFactor = Math.Clamp(heightScale, 0.05f, 1f);
    }
}
