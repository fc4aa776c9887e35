/*
 * Wraps the engine's drawing so that a test can count calls while the real work still happens,
 * since every member forwards to _inner. Taken and Released should match once a frame is over.
 */
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>The engine's drawing, counting the temporaries taken and released and the screen part of the last blit.</summary>
public sealed class CountingEffGraphics : IImgEffGraphics
{
    private readonly IImgEffGraphics _inner = new EngineImgEffGraphics();

    public int Taken { get; private set; }
    public int Released { get; private set; }
    public int ScreenBlits { get; private set; }
    public Rect LastScreenPart { get; private set; }

    public Rect ScreenViewport { get => _inner.ScreenViewport; set => _inner.ScreenViewport = value; }

    public RenderTexture GetTemporary(int width, int height, int depthBits, RenderTextureFormat format)
    {
        Taken++;
        return _inner.GetTemporary(width, height, depthBits, format);
    }

    public void ReleaseTemporary(RenderTexture texture)
    {
        Released++;
        _inner.ReleaseTemporary(texture);
    }

    /// <summary>
    /// A null destination means the screen. The viewport is read before the call is forwarded, so
    /// LastScreenPart holds the part in force when the blit was asked for.
    /// </summary>
    public void Blit(Texture source, RenderTexture? dest, Material material, int pass)
    {
        if (dest == null)
        {
            ScreenBlits++;
            LastScreenPart = ScreenViewport;
        }
        _inner.Blit(source, dest, material, pass);
    }

    public void BlitToCurrent(Texture source, Material material, int pass) => _inner.BlitToCurrent(source, material, pass);

    /// <summary>
    /// Copies to the screen are passed on without raising ScreenBlits, which counts material blits
    /// only.
    /// </summary>
    public void Copy(Texture source, RenderTexture? dest) => _inner.Copy(source, dest);

    public void SetTarget(RenderTexture color, RenderTexture depth) => _inner.SetTarget(color, depth);

    public void ClearColorAndDepth(RenderTexture texture) => _inner.ClearColorAndDepth(texture);
}
