namespace Platform.Nav;

/// <summary>
/// What the point tests read of one polygon, side by side: where its corners start in the edge table and how
/// many it has, its x/z bounds widened by the inside tolerance, its height range, and a box inside it where
/// every point passes the edge tests (so a point there needs none of them).
/// </summary>
internal readonly struct NavShape(int first, int count, float insideMinX, float insideMaxX, float insideMinZ,
    float insideMaxZ, float minY, float maxY, float innerMinX, float innerMaxX, float innerMinZ, float innerMaxZ)
{
    public readonly int First = first;
    public readonly int Count = count;
    public readonly float InsideMinX = insideMinX;
    public readonly float InsideMaxX = insideMaxX;
    public readonly float InsideMinZ = insideMinZ;
    public readonly float InsideMaxZ = insideMaxZ;
    public readonly float MinY = minY;
    public readonly float MaxY = maxY;
    public readonly float InnerMinX = innerMinX;
    public readonly float InnerMaxX = innerMaxX;
    public readonly float InnerMinZ = innerMinZ;
    public readonly float InnerMaxZ = innerMaxZ;
}
