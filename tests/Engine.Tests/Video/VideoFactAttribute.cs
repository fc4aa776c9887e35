using Engine.Tests.Render;

namespace Engine.Tests.Video;

/// <summary>A test that runs the ffmpeg tools (installed by scripts/setup); skipped with the reason when they are
/// missing, and, when it draws, when there is no display either.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute(bool needsDisplay = false)
    {
        if (!VideoDecoderProbe.Installed)
            Skip = "ffmpeg and ffprobe are not installed";
        else if (needsDisplay && !WindowFactAttribute.HasDisplay)
            Skip = "no display (DISPLAY is not set)";
    }
}
