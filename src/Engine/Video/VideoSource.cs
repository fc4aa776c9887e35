namespace Engine;

/// <summary>Where a video player takes its video from.</summary>
public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}
