using Engine;

namespace Client;

/// <summary>The drawing the image effects do, so that a chain can run against a recording stand-in.</summary>
public interface IImgEffGraphics
{
    /// <summary>The part of the screen (0..1 of its width and height) that draws to the screen fill.</summary>
    Rect ScreenViewport { get; set; }

    RenderTexture GetTemporary(int width, int height, int depthBits, RenderTextureFormat format);

    void ReleaseTemporary(RenderTexture texture);

    /// <summary>Draws <paramref name="source"/> through a material pass into <paramref name="dest"/> (the screen for null).</summary>
    void Blit(Texture source, RenderTexture? dest, Material material, int pass);

    /// <summary>Draws <paramref name="source"/> through a material pass into the current target.</summary>
    void BlitToCurrent(Texture source, Material material, int pass);

    /// <summary>Copies <paramref name="source"/> unchanged into <paramref name="dest"/> (the screen for null).</summary>
    void Copy(Texture source, RenderTexture? dest);

    /// <summary>Makes the colour of <paramref name="color"/> and the depth and stencil of <paramref name="depth"/> the target.</summary>
    void SetTarget(RenderTexture color, RenderTexture depth);

    /// <summary>Clears the colour (to transparent black) and the depth of <paramref name="texture"/>; stencil is kept.</summary>
    void ClearColorAndDepth(RenderTexture texture);
}
