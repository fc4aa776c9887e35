namespace Engine;

/// <summary>How a 3-D source grows quieter beyond its minimum distance: as minDistance / distance, or in a straight line to silence at its maximum distance.</summary>
public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
}
