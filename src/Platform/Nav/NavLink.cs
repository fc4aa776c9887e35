using System.Numerics;

namespace Platform.Nav;

/// <summary>One edge of a polygon as the path search crosses it: where its midpoint is and what lies beyond.</summary>
internal readonly record struct NavLink(Vector3 Midpoint, int Neighbour);
