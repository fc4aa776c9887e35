namespace GpuSkinning;

/// <summary>Where character i of a crowd of n stands (a square grid on the ground, 1.2 apart) and where the camera
/// looking at it from above and in front sits.</summary>
public static class CrowdLayout
{
    public const float Spacing = 1.2f;

    public static (float X, float Z) Place(int i, int n)
    {
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
        int r = i / side, c = i % side;
        return ((c - (side - 1) * 0.5f) * Spacing, (r - (side - 1) * 0.5f) * Spacing);
    }

    /// <summary>The camera's distance above and in front of the grid's centre.</summary>
    public static float CameraDistance(int n) => 4f + MathF.Ceiling(MathF.Sqrt(n)) * Spacing;
}
