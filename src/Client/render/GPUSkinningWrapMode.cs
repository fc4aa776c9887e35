namespace Client;

/// <summary>How a GPU-skinning clip plays: once and holding its last frame, or looping on the package clock.
/// Playback refuses any other value.</summary>
public enum GPUSkinningWrapMode
{
    Once = 0,
    Loop = 1,
}
