namespace Platform.Nav;

/// <summary>
/// What the point tests read of one polygon, side by side: where its corners start in the edge table and how
/// many it has, its x/z bounds widened by the inside tolerance, and its height range.
/// </summary>
internal readonly struct NavShape(int first, int count, float insideMinX, float insideMaxX, float insideMinZ,
    float insideMaxZ, float minY, float maxY)
{
    public readonly int First = first;
    public readonly int Count = count;
    public readonly float InsideMinX = insideMinX;
    public readonly float InsideMaxX = insideMaxX;
    public readonly float InsideMinZ = insideMinZ;
    public readonly float InsideMaxZ = insideMaxZ;
    public readonly float MinY = minY;
    public readonly float MaxY = maxY;
}
