/*
 * Draws a frame with light shafts by filtering it into a smaller temporary, smearing that back and
 * forth with a second one, and composing the result into destRT. The public fields are inputs that
 * the owner fills before each OnPostRender call, the light's viewport position included. No
 * texture is held across calls: what is taken from Gfx goes back before the method returns.
 */
using Engine;

namespace Client;

/// <summary>Light shafts: the bright parts around the light source, blurred radially from it and added back.</summary>
public sealed class ArealLightEffect : ImgEffBase
{
    public Color _colorThreshold = new(0.5f, 0.5f, 0.5f, 1f);
    public Color _areaLightCol = Color.white;
    public int _downSampleRate = 2;
    public float _LightBrightness = 0.5f;
    public int _iterations = 2;
    public float _sampleRayOffset = 1f;
    public bool _debug;
    public Transform? _lightTrans;
    public float _lightRadius = 2f;
    public float _lightPowFac = 3f;
    public Vector3 _lightPos2ViewPort;

    public override void OnPostRender(Material mat, RenderTexture colorBuffer, RenderTexture? depthBuffer, RenderTexture? destRT)
    {
        // A rate below 1 counts as 1, and neither side drops below one pixel; a rate of 4 turns
        // 1920x1080 into 480x270.
        int rate = Math.Max(1, _downSampleRate);
        int w = Math.Max(1, colorBuffer.width / rate), h = Math.Max(1, colorBuffer.height / rate);
        mat.SetVector("_LightViewPos", new Vector4(_lightPos2ViewPort.x, _lightPos2ViewPort.y, _lightPos2ViewPort.z, 0f));
        mat.SetFloat("_AreaLightRadius", _lightRadius);
        mat.SetColor("_LightThres", _colorThreshold);
        mat.SetFloat("_PowFactor", _lightPowFac);
        RenderTexture s = Gfx.GetTemporary(w, h, 0, RenderTextureFormat.ARGB32);
        Gfx.Blit(colorBuffer, s, mat, (int)ImgEffShaderPassID._AreaLightSrcFilterPass);
        float step = _sampleRayOffset / colorBuffer.width;
        for (int i = 0; i < _iterations; i++)
        {
            RenderTexture r = Gfx.GetTemporary(w, h, 0, colorBuffer.format);
            // Offsets grow by one step per blit: two iterations use 1, 2, 3 and 4 steps. Each pair
            // of blits ends in s, so s holds the result even with zero iterations.
            float a = step * (2 * i + 1), b = step * (2 * i + 2);
            mat.SetVector("_LightRayOffset", new Vector4(a, a, 0f, 0f));
            Gfx.Blit(s, r, mat, (int)ImgEffShaderPassID._BlurWithDirDownPass);
            mat.SetVector("_LightRayOffset", new Vector4(b, b, 0f, 0f));
            Gfx.Blit(r, s, mat, (int)ImgEffShaderPassID._BlurWithDirDownPass);
            Gfx.ReleaseTemporary(r);
        }
        mat.SetTexture("_SourceTex", colorBuffer);
        mat.SetFloat("_LightFactor", _LightBrightness);
        mat.SetColor("_AreaLightCol", _areaLightCol);
        Gfx.Blit(s, destRT, mat, _debug ? (int)ImgEffShaderPassID._DebugAreaLightPass : (int)ImgEffShaderPassID._ApplyAreaLightPass);
        Gfx.ReleaseTemporary(s);
    }
}
