namespace Engine;

/// <summary>
/// Where draws go: the colour buffer of a render texture (null: the screen), the depth-and-stencil buffer of
/// <see cref="Depth"/> (normally the same texture; another one to draw into one texture's colour with another's
/// depth and stencil), and the viewport in pixels of the target.
/// </summary>
public readonly struct RenderTargetBinding : IEquatable<RenderTargetBinding>
{
    public RenderTargetBinding(RenderTexture? color, RenderTexture? depth, int x, int y, int width, int height)
    {
        Color = color;
        Depth = depth;
        ViewportX = x;
        ViewportY = y;
        ViewportWidth = width;
        ViewportHeight = height;
    }

    /// <summary>The whole of a texture (or the whole screen for null), with its own depth buffer.</summary>
    public static RenderTargetBinding Whole(RenderTexture? target)
    {
        int w = target != null ? target.width : Screen.width;
        int h = target != null ? target.height : Screen.height;
        return new RenderTargetBinding(target, target, 0, 0, w, h);
    }

    public RenderTexture? Color { get; }
    public RenderTexture? Depth { get; }
    public int ViewportX { get; }
    public int ViewportY { get; }
    public int ViewportWidth { get; }
    public int ViewportHeight { get; }

    /// <summary>The size of the colour target in pixels.</summary>
    public int TargetWidth => Color != null ? Color.width : Screen.width;
    public int TargetHeight => Color != null ? Color.height : Screen.height;

    public bool Equals(RenderTargetBinding o) =>
        ReferenceEquals(Color, o.Color) && ReferenceEquals(Depth, o.Depth) && ViewportX == o.ViewportX &&
        ViewportY == o.ViewportY && ViewportWidth == o.ViewportWidth && ViewportHeight == o.ViewportHeight;

    public override bool Equals(object? obj) => obj is RenderTargetBinding b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Color?.GetInstanceID() ?? 0, Depth?.GetInstanceID() ?? 0, ViewportX, ViewportY, ViewportWidth, ViewportHeight);
    public override string ToString() => $"{Color?.name ?? "screen"} [{ViewportX}, {ViewportY}, {ViewportWidth} x {ViewportHeight}]";
}
