namespace Engine;

/// <summary>When an animation may skip writing its values: never, or while none of its object's renderers is seen.</summary>
public enum AnimationCullingType
{
    AlwaysAnimate = 0,
    BasedOnRenderers = 1,
    BasedOnClipBounds = 2,
    BasedOnUserBounds = 3,
}
