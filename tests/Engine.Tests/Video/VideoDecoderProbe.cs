namespace Engine.Tests.Video;

/// <summary>Whether this machine has the ffmpeg tools the video player runs.</summary>
internal static class VideoDecoderProbe
{
    public static bool Installed { get; } = VideoDecoder.IsInstalled("ffmpeg") && VideoDecoder.IsInstalled("ffprobe");
}
