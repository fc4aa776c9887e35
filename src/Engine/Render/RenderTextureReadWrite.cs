namespace Engine;

/// <summary>Whether a render texture's values are converted between colour spaces on reading and writing.</summary>
public enum RenderTextureReadWrite
{
    Default = 0,
    Linear = 1,
    sRGB = 2,
}
