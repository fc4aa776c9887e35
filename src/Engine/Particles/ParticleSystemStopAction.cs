namespace Engine;

/// <summary>What happens to the object when its system has stopped and its last particle is gone.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
    Callback = 3,
}
