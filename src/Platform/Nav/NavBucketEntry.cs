namespace Platform.Nav;

/// <summary>A polygon listed in a bucket of the point lookup, with the box a point must lie in to match it.</summary>
internal readonly record struct NavBucketEntry(int Polygon, NavBounds Reach);
