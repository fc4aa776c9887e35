using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// What the path search knows of one polygon, kept together so a step touches one place: the stamps of the
/// search that reached and closed it, the cost to its entry point, that point, and where it was entered from.
/// </summary>
internal struct NavSearchNode
{
    public int SeenStamp;
    public int ClosedStamp;
    public float Cost;
    public Vector3 Entry;
    public int Parent;
    public int ParentEdge;
}
