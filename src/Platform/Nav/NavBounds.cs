namespace Platform.Nav;

/// <summary>The bounds of one polygon in x, z and height.</summary>
internal readonly record struct NavBounds(float MinX, float MaxX, float MinZ, float MaxZ, float MinY, float MaxY);
