/*
 * Carries out the effects' drawing with engine calls, and makes Blit keep to ScreenViewport when
 * it draws to the screen. The viewport is state kept between calls and Shared is a single
 * instance, so a camera must set its own part before its chain runs. Temporaries come from the
 * engine's pool and go back through ReleaseTemporary.
 */
using Engine;

namespace Client;

/// <summary>The image effects' drawing done by the engine: pooled temporaries and blits.</summary>
public sealed class EngineImgEffGraphics : IImgEffGraphics
{
    public static readonly EngineImgEffGraphics Shared = new();
    private readonly MaterialPropertyBlock _block = new();

    public Rect ScreenViewport { get; set; } = new(0f, 0f, 1f, 1f);

    private bool WholeScreen => ScreenViewport.x <= 0f && ScreenViewport.y <= 0f && ScreenViewport.width >= 1f && ScreenViewport.height >= 1f;

    public RenderTexture GetTemporary(int width, int height, int depthBits, RenderTextureFormat format) =>
        RenderTexture.GetTemporary(width, height, depthBits, format);

    public void ReleaseTemporary(RenderTexture texture) => RenderTexture.ReleaseTemporary(texture);

    public void Blit(Texture source, RenderTexture? dest, Material material, int pass)
    {
        if (dest != null || WholeScreen)
        {
            Graphics.Blit(source, dest, material, pass);
            return;
        }
        // A camera drawing into part of the screen: a quad over that part only, in clip space.
        Rect r = ScreenViewport;
        // Clip space runs from -1 to 1 and the quad is one unit wide, so centre and size are
        // doubled. For x 0.5 and width 0.5 the centre lands at 0.5 with scale 1, covering 0 to 1,
        // the right half.
        Matrix4x4 m = Matrix4x4.TRS(new Vector3((r.x + r.width * 0.5f) * 2f - 1f, (r.y + r.height * 0.5f) * 2f - 1f, 0f), Quaternion.identity,
            new Vector3(r.width * 2f, r.height * 2f, 1f));
        Graphics.SetRenderTarget(null);
        _block.Clear();
        _block.SetTexture("_MainTex", source);
        Graphics.DrawMeshNow(Primitives.GetMesh(PrimitiveType.Quad), m, material, pass, Matrix4x4.identity, Matrix4x4.identity, _block);
    }

    public void BlitToCurrent(Texture source, Material material, int pass) => Graphics.Blit(source, material, pass);

    public void Copy(Texture source, RenderTexture? dest) => Graphics.Blit(source, dest);

    public void SetTarget(RenderTexture color, RenderTexture depth) => Graphics.SetRenderTarget(color.colorBuffer, depth.depthBuffer);

    public void ClearColorAndDepth(RenderTexture texture)
    {
        // The texture stays bound as the target afterwards, so a caller that needs another one
        // must set it after this call.
        Graphics.SetRenderTarget(texture);
        GL.Clear(true, true, new Color(0f, 0f, 0f, 0f));
    }
}
