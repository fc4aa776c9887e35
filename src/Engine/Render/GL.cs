namespace Engine;

/// <summary>Low-level state of the drawing: face-culling inversion and clearing the current target.</summary>
public static class GL
{
    /// <summary>
    /// True: every draw culls the other faces (for a mirrored view, whose reflection turns the winding). Scripts
    /// set it around a render (in OnPreRender, cleared in OnPostRender).
    /// </summary>
    public static bool invertCulling { get; set; }

    public static bool sRGBWrite { get; set; }

    static GL() => Runtime.Resetting += () => invertCulling = false;

    /// <summary>Clears the current target's viewport.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f) =>
        RenderSystem.Device.Clear(clearDepth, clearColor, backgroundColor, depth);

    public static void Flush()
    {
    }

    public static void InvalidateState()
    {
    }
}
