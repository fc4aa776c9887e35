namespace Engine;

/// <summary>How a legacy animation state joins the pose: blended by weight with the others, or added on top of them.</summary>
public enum AnimationBlendMode
{
    Blend = 0,
    Additive = 1,
}
