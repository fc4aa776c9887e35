namespace Engine;

/// <summary>
/// The clock an <see cref="Animator"/> runs on: the scaled frame time, whole steps of the fixed time step taken
/// from the scaled frame time, or the unscaled frame time (it goes on while the game is paused by time scale 0).
/// </summary>
public enum AnimatorUpdateMode
{
    Normal = 0,
    AnimatePhysics = 1,
    UnscaledTime = 2,
}
