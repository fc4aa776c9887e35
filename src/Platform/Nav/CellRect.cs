namespace Platform.Nav;

/// <summary>A rectangle of grid cells at one height; the end column and row are exclusive.</summary>
internal readonly record struct CellRect(int Col0, int Row0, int Col1, int Row1, float Height);
