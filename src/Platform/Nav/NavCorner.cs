using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// The corner an edge of a polygon starts at, and how far left of the edge (as the x/z cross product of the
/// edge and a point) a point may lie and still count as inside the polygon.
/// </summary>
internal readonly record struct NavCorner(Vector3 Position, float Slack);
