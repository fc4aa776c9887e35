namespace Engine;

/// <summary>How a video's picture is fitted to the view it is drawn over.</summary>
public enum VideoAspectRatio
{
    NoScaling = 0,
    FitVertically = 1,
    FitHorizontally = 2,
    FitInside = 3,
    /// <summary>The picture covers the whole view; what sticks out is cut off.</summary>
    FitOutside = 4,
    Stretch = 5,
}
