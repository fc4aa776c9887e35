namespace Engine;

/// <summary>
/// What an <see cref="Animator"/> does while none of the renderers under it was seen in the last frame: animate
/// anyway, advance its states without writing the pose, or stand still.
/// </summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}
