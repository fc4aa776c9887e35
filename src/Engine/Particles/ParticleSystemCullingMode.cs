namespace Engine;

/// <summary>What a system does while no camera sees it: chosen by looping, pause and catch up later, pause, or keep simulating.</summary>
public enum ParticleSystemCullingMode
{
    Automatic = 0,
    PauseAndCatchup = 1,
    Pause = 2,
    AlwaysSimulate = 3,
}
