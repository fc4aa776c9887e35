/*
 * Checks, by pixels, the state that lives in render targets and around a draw: stencil marks,
 * paired colour and depth buffers, culling direction and the chain of image effects. In the
 * stencil tests a camera first marks a square in its target's stencil without touching colour,
 * then a blit through a masking material shows where the marks are. The marks exist only after
 * that camera has rendered and must survive until the blit. Targets are 64 pixels wide, and
 * unpainted pixels are black.
 */
namespace Engine.Tests.Render;

/// <summary>Stencil-masked blits, mixed colour and depth targets, culling inversion and image effects.</summary>
public sealed class TargetPixelTests : WindowTestBase
{
    /// <summary>
    /// Colour and depth writes are off, so the quad leaves its trace in the stencil alone: 1
    /// wherever it covers, while the picture stays black.
    /// </summary>
    private const string StencilWriter = @"@shader Tests/StencilWriter
@colormask 0
@zwrite off
@stencil ref=1 comp=always pass=replace
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(1.0); }
";

    /// <summary>
    /// Culling and the depth test are out of the way, so only the stencil comparison decides which
    /// pixels are copied. The reference comes from a material property, which lets one shader test
    /// for different marks.
    /// </summary>
    private const string MaskedCopy = @"@shader Tests/MaskedCopy
@property _StencilRef int = 0
@cull off
@ztest always
@zwrite off
@stencil ref=[_StencilRef] comp=equal
@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = texture(_MainTex, v_uv); }
";

    public TargetPixelTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>A camera that marks stencil 1 under a small quad in the middle of its target.</summary>
    private Camera StencilMarkingCamera()
    {
        Camera cam = MakeCamera(orthographic: true);
        // At scale 0.5 the quad spans -0.25 to 0.25, columns and rows 24 to 40 of 64: pixel (32,
        // 32) is marked, (4, 4) is not.
        Quad("mark", new Material(CompileShader(StencilWriter)), Vector3.zero, scale: 0.5f);
        return cam;
    }

    private static Material Mask(int reference)
    {
        var mask = new Material(CompileShader(MaskedCopy));
        mask.SetInt("_StencilRef", reference);
        return mask;
    }

    [WindowFact]
    public void A_blit_with_a_stencil_test_writes_only_the_marked_pixels()
    {
        Camera cam = StencilMarkingCamera();
        cam.Render();
        RenderTexture target = cam.targetTexture!;

        Graphics.Blit(Texture2D.whiteTexture, target, Mask(1));
        Color32[] px = Read(target);
        AssertColor(Color.white, At(px, 64, 32, 32), where: "marked");
        AssertColor(Color.black, At(px, 64, 4, 4), where: "unmarked");

        // The stencil holds only 0 and 1, so a reference of 2 matches nowhere and the white from
        // the blit before must remain.
        Graphics.Blit(Texture2D.redTexture, target, Mask(2));
        AssertColor(Color.white, At(Read(target), 64, 32, 32), where: "a reference nothing has");
    }

    [WindowFact]
    public void A_target_of_one_colour_with_another_depth_uses_the_other_stencil()
    {
        Camera cam = StencilMarkingCamera();
        cam.Render();
        RenderTexture marked = cam.targetTexture!;
        // Depth 0 gives this target no stencil of its own, so any masking has to come from the
        // other one.
        var colour = new RenderTexture(64, 64, 0) { name = "colour only" };
        Graphics.SetRenderTarget(colour);
        // Cleared before the buffers are paired: a depth clear afterwards would act on the marked
        // target's buffer.
        GL.Clear(true, true, Color.black);

        Graphics.SetRenderTarget(colour.colorBuffer, marked.depthBuffer);
        // Without a destination the blit draws into the current target, the pair just set.
        Graphics.Blit(Texture2D.whiteTexture, Mask(1), 0);
        Color32[] px = Read(colour);

        AssertColor(Color.white, At(px, 64, 32, 32), where: "marked in the other target");
        AssertColor(Color.black, At(px, 64, 4, 4), where: "unmarked");
        AssertColor(Color.black, At(Read(marked), 64, 4, 4), where: "the other target's colour");
    }

    [WindowFact]
    public void Inverting_culling_shows_a_quad_seen_in_a_mirrored_view()
    {
        Camera cam = MakeCamera(orthographic: true);
        // Covers columns 40 to 56; mirrored in x it moves to columns 8 to 24, which is why pixel
        // 16 is read.
        Quad("quad", Solid(Color.red), new Vector3(0.5f, 0f, 0f), scale: 0.5f);
        // Mirroring the view in x flips the winding on screen: the front face now looks like a back face.
        cam.worldToCameraMatrix = Matrix4x4.Scale(new Vector3(-1f, 1f, 1f)) * cam.worldToCameraMatrix;

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        AssertColor(Color.black, At(px, 64, 16, 32), where: "mirrored, culled");

        // Static state that would affect later draws too, so it is set back right after the
        // render.
        GL.invertCulling = true;
        cam.Render();
        GL.invertCulling = false;
        px = Read(cam.targetTexture!);
        AssertColor(Color.red, At(px, 64, 16, 32), where: "mirrored with culling inverted");
        AssertColor(Color.black, At(px, 64, 48, 32), where: "where the quad is unmirrored");
    }

    /// <summary>
    /// An image effect that copies its source to its destination through the material. The camera's
    /// render calls OnRenderImage on the components of its object, passing one effect's result on
    /// to the next.
    /// </summary>
    public sealed class Tint : ScriptBehaviour
    {
        public Material? material;

        private void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, material);
    }

    [WindowFact]
    public void Image_effects_run_in_component_order_from_the_camera_image_to_its_target()
    {
        Camera cam = MakeCamera(orthographic: true);
        // Scale 4 more than fills the view, so the effects start from pure white.
        Quad("quad", Solid(Color.white), Vector3.zero, scale: 4f);
        const string multiply = @"@shader Tests/Multiply
@property _Factor color = (1, 1, 1, 1)
@cull off
@ztest always
@common
VARYING vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _Factor;
@vertex
void main() { v_uv = a_texcoord; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = texture(_MainTex, v_uv) * _Factor; }
";
        Shader shader = CompileShader(multiply);
        var half = new Material(shader);
        half.SetColor("_Factor", new Color(0.5f, 1f, 1f, 1f));
        var noBlue = new Material(shader);
        noBlue.SetColor("_Factor", new Color(1f, 1f, 0f, 1f));
        cam.gameObject.AddComponent<Tint>().material = half;
        cam.gameObject.AddComponent<Tint>().material = noBlue;

        cam.Render();

        // White times (0.5, 1, 1) times (1, 1, 0) gives (0.5, 1, 0). Red would stay at 1 if the
        // second effect read the camera's image instead of the first one's result. The tolerance
        // covers the rounding of 127.5.
        AssertColor(new Color(0.5f, 1f, 0f, 1f), At(Read(cam.targetTexture!), 64, 32, 32), tolerance: 2);
        // Temporary textures used between the effects must be back in the pool once the render
        // ends.
        Assert.Equal(0, RenderTexturePool.InUseCount);
    }
}
