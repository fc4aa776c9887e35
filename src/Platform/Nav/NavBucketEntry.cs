namespace Platform.Nav;

/// <summary>
/// A polygon listed in a bucket of the point lookup, with the x/z box (its bounds widened by the search
/// extent) a point must lie in to match it.
/// </summary>
internal readonly struct NavBucketEntry(int polygon, float minX, float maxX, float minZ, float maxZ)
{
    public readonly int Polygon = polygon;
    public readonly float MinX = minX;
    public readonly float MaxX = maxX;
    public readonly float MinZ = minZ;
    public readonly float MaxZ = maxZ;
}
