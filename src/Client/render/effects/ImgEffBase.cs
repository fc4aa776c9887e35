using Engine;

namespace Client;

/// <summary>
/// An image effect of a display camera: draws a frame through the shared effect material into a destination
/// (the screen for null). The blur chain halves the frame level by level into pooled temporaries and back.
/// </summary>
public class ImgEffBase
{
    public const int MaxLevels = 16;

    public enum BlurType
    {
        box = 0,
        directional = 1,
    }

    protected Camera? _cam;
    protected readonly RenderTexture?[] _fboList = new RenderTexture?[MaxLevels];

    /// <summary>The drawing the effect does; the engine's unless a test swaps it.</summary>
    public IImgEffGraphics Gfx { get; set; } = EngineImgEffGraphics.Shared;

    public virtual void Awake(Camera? cam) => _cam = cam;

    public virtual void OnPreRender()
    {
    }

    public virtual void OnPostRender(Material mat, RenderTexture colorBuffer, RenderTexture? depthBuffer, RenderTexture? destRT)
    {
    }

    public virtual void Clear()
    {
    }

    public void SetBlurInitFBO(RenderTexture? rt) => _fboList[0] = rt;

    /// <summary>
    /// Blurs <paramref name="src"/>: its half size first (through the bright filter when <paramref name="colorThres"/>),
    /// then down while the height is at least 4 and fewer than <paramref name="iterations"/> levels exist, then back
    /// up. Returns the half-size temporary, which the caller releases; every other level is released.
    /// </summary>
    public RenderTexture BlurFBO(int iterations, RenderTexture src, Material effMat, bool colorThres, BlurType blurType)
    {
        int w = Math.Max(1, src.width / 2), h = Math.Max(1, src.height / 2);
        RenderTextureFormat format = src.format;
        RenderTexture current = Gfx.GetTemporary(w, h, 0, format);
        _fboList[0] = current;
        if (colorThres)
            Gfx.Blit(src, current, effMat, (int)ImgEffShaderPassID._BoxDownPrefilterPass);
        else
            Gfx.Copy(src, current);
        if (iterations <= 1)
        {
            _fboList[0] = null;
            return current;
        }
        int down = blurType == BlurType.directional ? (int)ImgEffShaderPassID._BlurWithDirDownPass : (int)ImgEffShaderPassID._BoxDownPass;
        int up = blurType == BlurType.directional ? (int)ImgEffShaderPassID._BlurWithDirDownPass : (int)ImgEffShaderPassID._BoxUpPass;
        int levels = 1;
        int limit = Math.Min(iterations, MaxLevels);
        while (h >= 4 && levels < limit)
        {
            w = Math.Max(1, w / 2);
            h /= 2;
            RenderTexture next = Gfx.GetTemporary(w, h, 0, format);
            _fboList[levels++] = next;
            Gfx.Blit(current, next, effMat, down);
            current = next;
        }
        for (int i = levels - 2; i >= 0; i--)
        {
            RenderTexture target = _fboList[i]!;
            Gfx.Blit(current, target, effMat, up);
            _fboList[i + 1] = null;
            Gfx.ReleaseTemporary(current);
            current = target;
        }
        _fboList[0] = null;
        return current;
    }
}
