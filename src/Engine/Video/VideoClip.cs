namespace Engine;

/// <summary>A video asset: the path of its file. Players of this engine play files through their URL.</summary>
public sealed class VideoClip : Object
{
    public VideoClip(string originalPath)
    {
        this.originalPath = originalPath ?? "";
        name = System.IO.Path.GetFileNameWithoutExtension(this.originalPath);
    }

    public string originalPath { get; }
}
