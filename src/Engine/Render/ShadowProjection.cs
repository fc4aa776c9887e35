namespace Engine;

/// <summary>How a shadow map is fitted to the view.</summary>
public enum ShadowProjection
{
    CloseFit = 0,
    StableFit = 1,
}
