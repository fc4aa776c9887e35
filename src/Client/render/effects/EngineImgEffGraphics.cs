using Engine;

namespace Client;

/// <summary>The image effects' drawing done by the engine: pooled temporaries and blits.</summary>
public sealed class EngineImgEffGraphics : IImgEffGraphics
{
    public static readonly EngineImgEffGraphics Shared = new();

    public RenderTexture GetTemporary(int width, int height, int depthBits, RenderTextureFormat format) =>
        RenderTexture.GetTemporary(width, height, depthBits, format);

    public void ReleaseTemporary(RenderTexture texture) => RenderTexture.ReleaseTemporary(texture);

    public void Blit(Texture source, RenderTexture? dest, Material material, int pass) => Graphics.Blit(source, dest, material, pass);

    public void BlitToCurrent(Texture source, Material material, int pass) => Graphics.Blit(source, material, pass);

    public void Copy(Texture source, RenderTexture? dest) => Graphics.Blit(source, dest);

    public void SetTarget(RenderTexture color, RenderTexture depth) => Graphics.SetRenderTarget(color.colorBuffer, depth.depthBuffer);

    public void ClearColorAndDepth(RenderTexture texture)
    {
        Graphics.SetRenderTarget(texture);
        GL.Clear(true, true, new Color(0f, 0f, 0f, 0f));
    }
}
