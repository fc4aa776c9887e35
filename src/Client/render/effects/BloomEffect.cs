/*
 * Makes the marked pixels glow in three stages: a stencil pass draws them into the bound target,
 * BlurFBO filters and blurs that target, and a last pass writes to destRT. The caller must have
 * bound depthBuffer's colour with colorBuffer's stencil beforehand, because the stencil pass draws
 * into whatever target is current.
 */
using Engine;

namespace Client;

/// <summary>Bloom of the stencil-marked pixels: only what the characters marked glows.</summary>
public sealed class BloomEffect : ImgEffBase
{
    public const int CharacterStencil = 105;

    public float _intensity = 2f;
    public int _iterations = 3;
    public float _threshold = 1.2f;
    public float _softThreshold = 0.5f;
    public int stencilRefVal = 2;
    public bool _debug;

    /// <summary>colorBuffer: the frame with depth and stencil; depthBuffer: the colour target bound with that stencil.</summary>
    public override void OnPostRender(Material mat, RenderTexture colorBuffer, RenderTexture? depthBuffer, RenderTexture? destRT)
    {
        if (depthBuffer == null)
            return;
        float knee = _threshold * _softThreshold;
        // With threshold 1.2 and soft threshold 0.5 the knee is 0.6 and the vector about (1.2,
        // 0.6, 1.2, 0.417); the small addend keeps the last part finite at knee 0.
        mat.SetVector("_Filter", new Vector4(_threshold, _threshold - knee, 2f * knee, 0.25f / (knee + 0.00001f)));
        mat.SetFloat("_Intensity", _intensity);
        mat.SetFloat("_StencilVal", stencilRefVal);
        Gfx.BlitToCurrent(colorBuffer, mat, (int)ImgEffShaderPassID._StencilPass);
        RenderTexture blurred = BlurFBO(_iterations, depthBuffer, mat, true, BlurType.box);
        if (_debug)
        {
            Gfx.Blit(blurred, destRT, mat, (int)ImgEffShaderPassID._DebugBloomPass);
        }
        else
        {
            mat.SetTexture("_SourceTex", colorBuffer);
            Gfx.Blit(blurred, destRT, mat, (int)ImgEffShaderPassID._ApplyBloomPass);
        }
        Gfx.ReleaseTemporary(blurred);
    }
}
