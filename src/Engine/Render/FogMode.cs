namespace Engine;

/// <summary>How fog thickens with distance (<see cref="RenderSettings.fogMode"/>).</summary>
public enum FogMode
{
    /// <summary>From no fog at the start distance to full fog at the end distance.</summary>
    Linear = 1,
    /// <summary>1 - e^(-density * distance).</summary>
    Exponential = 2,
    /// <summary>1 - e^(-(density * distance)^2).</summary>
    ExponentialSquared = 3,
}
