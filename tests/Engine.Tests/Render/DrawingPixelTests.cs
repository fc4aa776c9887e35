/*
 * Renders small scenes into render textures and compares single pixels with expected colours. Most
 * tests set up a camera and a quad, call Render, and read the target back with Read before
 * sampling it through At. With the 64 pixel target and a view 2 units high, world x or y maps to
 * pixel 32 + 32 * value, with y counted upwards. The last two tests instead read through the
 * active render texture and draw without a camera.
 */
namespace Engine.Tests.Render;

/// <summary>Textures, mirrored objects, viewports, uploaded values and sprites, read back pixel by pixel.</summary>
public sealed class DrawingPixelTests : WindowTestBase
{
    /// <summary>
    /// Each uploaded value shows in the picture: _Shift moves the quad, _Channel picks the colour
    /// channel that _Weights[2] fills, and the scaled u switches blue on. The texture sample is
    /// multiplied by zero, so it is used without changing the colour.
    /// </summary>
    private const string ValuesShader = @"@shader Tests/Values
@property _Weights float[4]
@property _Shift matrix = identity
@property _Channel int = 0
@property _MainTex texture = white
@common
VARYING vec2 v_uv;
uniform float _Weights[4];
uniform mat4 _Shift;
uniform int _Channel;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
@vertex
void main()
{
    v_uv = a_texcoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = u_MatrixVP * (_Shift * vec4(ObjectToWorldPos(a_position), 1.0));
}
@fragment
void main()
{
    vec4 c = vec4(0.0, 0.0, 0.0, 1.0);
    c[_Channel] = _Weights[2];
    FragColor = c + texture(_MainTex, v_uv) * 0.0 + vec4(0.0, 0.0, v_uv.x > 0.5 ? 1.0 : 0.0, 0.0);
}
";

    public DrawingPixelTests(WindowFixture window) : base(window)
    {
    }

    [WindowFact]
    public void The_top_row_of_a_png_is_drawn_at_the_top()
    {
        var source = new Texture2D(1, 2, TextureFormat.RGBA32, false);
        source.SetPixel(0, 0, Color.blue);
        // Row 1 is the upper one, as texture rows count from the bottom; red must therefore come
        // out on top after encoding, loading and drawing.
        source.SetPixel(0, 1, Color.red);
        var png = source.EncodeToPNG();
        // The 1 x 1 size is only a start: LoadImage has to take over the 1 x 2 size of the
        // picture. Point filtering keeps the two colours from blending.
        var tex = new Texture2D(1, 1) { filterMode = FilterMode.Point };
        Assert.True(tex.LoadImage(png));
        Camera cam = MakeCamera(orthographic: true);
        var m = new Material(Shader.Find("Engine/Texture"));
        m.mainTexture = tex;
        Quad("picture", m, Vector3.zero, scale: 2f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);

        AssertColor(Color.red, At(px, 64, 32, 60), where: "top");
        AssertColor(Color.blue, At(px, 64, 32, 4), where: "bottom");
    }

    [WindowFact]
    public void A_mirrored_object_keeps_its_front_towards_the_camera()
    {
        Camera cam = MakeCamera(orthographic: true);
        GameObject q = Quad("mirrored", Solid(Color.green), Vector3.zero);
        // A scale of -1 in x reverses the winding of the quad's triangles on screen. Unless the
        // renderer allows for that, the quad is culled as a back face and the centre stays black.
        q.transform.localScale = new Vector3(-1f, 1f, 1f);

        cam.Render();

        AssertColor(Color.green, At(Read(cam.targetTexture!), 64, 32, 32));
    }

    [WindowFact]
    public void The_viewport_rect_limits_the_clear_and_the_drawing()
    {
        Camera cam = MakeCamera(orthographic: true);
        Graphics.SetRenderTarget(cam.targetTexture);
        // White covers the whole target before the camera renders, so white left at pixel 10 shows
        // that neither the camera's clear nor the oversized quad went outside its rect, which
        // starts at pixel 32.
        GL.Clear(true, true, Color.white);
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Quad("wide", Solid(Color.red), Vector3.zero, scale: 10f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);

        AssertColor(Color.white, At(px, 64, 10, 32), where: "left half, outside the viewport");
        AssertColor(Color.red, At(px, 64, 50, 32), where: "right half");
    }

    [WindowFact]
    public void Arrays_matrices_ints_and_texture_scale_offset_reach_the_shader()
    {
        Camera cam = MakeCamera(orthographic: true);
        var m = new Material(CompileShader(ValuesShader));
        // Only element 2 is non-zero, so an array uploaded with the wrong start or spacing would
        // leave the green channel at 0.
        m.SetFloatArray("_Weights", new[] { 0f, 0f, 1f, 0f });
        m.SetInt("_Channel", 1);
        m.SetMatrix("_Shift", Matrix4x4.Translate(new Vector3(0.5f, 0f, 0f)));
        m.SetTextureScale("_MainTex", new Vector2(2f, 1f));
        Quad("quad", m, Vector3.zero, scale: 0.5f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);

        // Shifted right by 0.5 (to pixels 40..56); green from _Weights[2] in channel 1; the u scale of 2 puts
        // u > 0.5 from a quarter of the quad on, which adds blue.
        AssertColor(Color.black, At(px, 64, 32, 32), where: "where the quad was");
        // The quad is 16 pixels wide from 40, so blue begins at 40 + 16 / 4 = 44: pixel 41 lies
        // before it and 52 after.
        AssertColor(Color.green, At(px, 64, 41, 32), where: "first quarter");
        AssertColor(Color.cyan, At(px, 64, 52, 32), where: "beyond a quarter");
    }

    [WindowFact]
    public void A_sprite_is_drawn_tinted_and_mirrored()
    {
        var tex = new Texture2D(2, 1, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        tex.SetPixels32(new[] { new Color32(255, 255, 255, 255), new Color32(255, 0, 0, 255) });
        tex.Apply();
        // At 1 pixel per unit and with a centred pivot the sprite spans x from -1 to 1, the full
        // view width. Each texel fills half of it, and pixels 16 and 48 are the middles of the
        // halves.
        Sprite sprite = Sprite.Create(tex, new Rect(0f, 0f, 2f, 1f), new Vector2(0.5f, 0.5f), 1f)!;
        Camera cam = MakeCamera(orthographic: true);
        var go = new GameObject("sprite");
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        // The tint multiplies: white becomes cyan, while red (1, 0, 0) times (0, 1, 1) leaves
        // black.
        sr.color = new Color(0f, 1f, 1f, 1f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        AssertColor(Color.cyan, At(px, 64, 16, 32), where: "left texel, white tinted");
        AssertColor(Color.black, At(px, 64, 48, 32), where: "right texel, red tinted to nothing");

        // The pivot is in the centre, so flipping swaps the texels without moving the sprite.
        sr.flipX = true;
        cam.Render();
        px = Read(cam.targetTexture!);
        AssertColor(Color.black, At(px, 64, 16, 32), where: "mirrored: red on the left");
        AssertColor(Color.cyan, At(px, 64, 48, 32), where: "mirrored: white on the right");
    }

    [WindowFact]
    public void A_texture_reads_back_the_pixels_of_the_active_render_texture()
    {
        Camera cam = MakeCamera(orthographic: true, size: 16);
        // On 16 pixels for 2 units the quad covers x 0 to 8 and y 4 to 12, so (4, 8) is inside it
        // and (12, 8) is not.
        Quad("left", Solid(Color.red), new Vector3(-0.5f, 0f, 0f));
        cam.Render();
        // ReadPixels takes its source from RenderTexture.active, so the target has to be set
        // before the copy and released after it.
        RenderTexture.active = cam.targetTexture;
        var copy = new Texture2D(16, 16, TextureFormat.RGBA32, false);

        copy.ReadPixels(new Rect(0f, 0f, 16f, 16f), 0, 0);
        RenderTexture.active = null;

        AssertColor(Color.red, copy.GetPixel(4, 8), where: "left");
        AssertColor(Color.black, copy.GetPixel(12, 8), where: "right");
    }

    [WindowFact]
    public void A_mesh_drawn_now_with_explicit_matrices_lands_in_the_current_target()
    {
        var target = new RenderTexture(32, 32, 0);
        Graphics.SetRenderTarget(target);
        GL.Clear(false, true, Color.black);
        // Pixel coordinates: a projection of the target's pixels, a quad of 8 x 8 pixels at (20, 4).
        Matrix4x4 pixels = Matrix4x4.Ortho(0f, 32f, 0f, 32f, -1f, 1f);
        // The unit quad is centred on its origin, hence the position (24, 8): half of 8 either way
        // gives x 20 to 28 and y 4 to 12.
        Matrix4x4 place = Matrix4x4.TRS(new Vector3(24f, 8f, 0f), Quaternion.identity, new Vector3(8f, 8f, 1f));

        // With an identity view the projection takes world units as pixels, and the draw happens
        // at once, so the target can be read on the next line.
        Graphics.DrawMeshNow(Primitives.GetMesh(PrimitiveType.Quad), place, Solid(Color.blue), 0, Matrix4x4.identity, pixels);
        Color32[] px = Read(target);

        AssertColor(Color.blue, At(px, 32, 24, 8), where: "inside");
        AssertColor(Color.black, At(px, 32, 8, 8), where: "outside");
    }
}
