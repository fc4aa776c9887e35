/*
 * Blurs the frame into a half-size temporary and lets one pass mix both by depth, with the focus
 * distance held inside the camera's clip range.
 */
using Engine;

namespace Client;

/// <summary>Depth of field: mixes the frame with its blur by the distance that the depth camera wrote.</summary>
public sealed class DepthOfFieldEffect : ImgEffBase
{
    public int _blurIterations = 3;
    public float _focusDistance = 10f;
    public float _nearBlurScale = 5f;
    public float _farBlurScale = 50f;

    public override void OnPostRender(Material mat, RenderTexture colorBuffer, RenderTexture? depthBuffer, RenderTexture? destRT)
    {
        RenderTexture blurred = BlurFBO(_blurIterations, colorBuffer, mat, false, BlurType.box);
        if (depthBuffer != null)
            mat.SetTexture("_DepthTex", depthBuffer);
        mat.SetTexture("_MainTex", blurred);
        mat.SetFloat("_FarBlurScale", _farBlurScale);
        mat.SetFloat("_NearBlurScale", _nearBlurScale);
        float near = _cam != null ? _cam.nearClipPlane : 0f, far = _cam != null ? _cam.farClipPlane : _focusDistance;
        mat.SetFloat("_DepthFar", far);
        // Ordering the bounds keeps the clamp valid whichever is larger. With planes 1 and 100 a
        // focus of 0.78 becomes 1; without a camera the bounds are 0 and the focus itself, so a
        // positive focus passes unchanged.
        mat.SetFloat("_FocusDis", Mathf.Clamp(_focusDistance, Math.Min(near, far), Math.Max(near, far)));
        mat.SetTexture("_SourceTex", colorBuffer);
        Gfx.Blit(blurred, destRT, mat, (int)ImgEffShaderPassID._DepthOfFieldPass);
        Gfx.ReleaseTemporary(blurred);
    }
}
