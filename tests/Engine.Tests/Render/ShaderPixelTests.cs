/*
 * Checks, by real pixels, which shader variant a draw uses, which renderers a replacement pass
 * picks and how textures reach their samplers. Each test compiles small shader sources held as
 * constants, places quads in front of an orthographic camera, renders into its target and compares
 * single pixels read back from it. World x and y from -1 to 1 fill the target, so in a 64-pixel
 * one x = -0.5 lands on column 16. Render must come before Read, since the pixels hold whatever
 * the latest render left.
 */
namespace Engine.Tests.Render;

/// <summary>Keyword variants, replacement shaders and render textures sampled as textures.</summary>
public sealed class ShaderPixelTests : WindowTestBase
{
    /// <summary>
    /// The two branches give red and green, so one pixel tells which variant ran.
    /// </summary>
    private const string KeywordShader = @"@shader Tests/Keyword
@keywords RED_ON
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
void main()
{
#ifdef RED_ON
    FragColor = vec4(1.0, 0.0, 0.0, 1.0);
#else
    FragColor = vec4(0.0, 1.0, 0.0, 1.0);
#endif
}
";

    /// <summary>
    /// Goes through string.Format, so the shader's own braces are doubled. Filling in "Other" gives
    /// the name Tests/TaggedOther and the tag RenderType=Other.
    /// </summary>
    private const string TaggedShader = @"@shader Tests/Tagged{0}
@tags RenderType={0}
@vertex
void main() {{ gl_Position = ObjectToClipPos(a_position); }}
@fragment
void main() {{ FragColor = vec4(0.0, 0.0, 1.0, 1.0); }}
";

    private const string ReplacementShader = @"@shader Tests/Replacement
@pass Opaque
@tags RenderType=Opaque
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(1.0, 1.0, 1.0, 1.0); }
";

    /// <summary>
    /// Both samplers read the fixed point (0.5, 0.5) and give one channel each, so the result shows
    /// which texture each of them saw, whatever the mesh's coordinates.
    /// </summary>
    private const string TwoSamplerShader = @"@shader Tests/TwoSamplers
@property _MainTex texture ""Base"" = white
@property _Mask texture ""Mask"" = white
@common
uniform sampler2D _MainTex;
uniform sampler2D _Mask;
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = vec4(texture(_MainTex, vec2(0.5)).r, texture(_Mask, vec2(0.5)).g, 0.0, 1.0); }
";

    public ShaderPixelTests(WindowFixture window) : base(window)
    {
    }

    [WindowFact]
    public void A_keyword_selects_the_variant_and_unknown_keywords_change_nothing()
    {
        Camera cam = MakeCamera(orthographic: true);
        var material = new Material(CompileShader(KeywordShader));
        Quad("quad", material, Vector3.zero);

        cam.Render();
        AssertColor(Color.green, At(Read(cam.targetTexture!), 64, 32, 32), where: "without the keyword");

        material.EnableKeyword("RED_ON");
        material.EnableKeyword("NOT_DECLARED");
        cam.Render();
        AssertColor(Color.red, At(Read(cam.targetTexture!), 64, 32, 32), where: "with the keyword");

        // With the material's own keyword off again, only the global one can turn the quad red.
        material.DisableKeyword("RED_ON");
        Shader.EnableKeyword("RED_ON");
        cam.Render();
        AssertColor(Color.red, At(Read(cam.targetTexture!), 64, 32, 32), where: "with the global keyword");
    }

    [WindowFact]
    public void A_replacement_shader_draws_only_renderers_whose_tag_value_it_has()
    {
        Camera cam = MakeCamera(orthographic: true);
        Quad("opaque", new Material(CompileShader(string.Format(TaggedShader, "Opaque"))), new Vector3(-0.5f, 0f, 0f), scale: 0.8f);
        Quad("other", new Material(CompileShader(string.Format(TaggedShader, "Other"))), new Vector3(0.5f, 0f, 0f), scale: 0.8f);
        Quad("untagged", Solid(Color.red), new Vector3(0f, 0.75f, 0f), scale: 0.4f);

        // The second argument names the tag to compare: a renderer is drawn when its shader's
        // RenderType value equals that of a pass in the replacement, here just Opaque.
        cam.RenderWithShader(CompileShader(ReplacementShader), "RenderType");
        Color32[] px = Read(cam.targetTexture!);
        AssertColor(Color.white, At(px, 64, 16, 32), where: "tagged Opaque: drawn with the replacement");
        AssertColor(Color.black, At(px, 64, 48, 32), where: "tagged Other: not drawn");

        // A plain render afterwards brings both quads back in their own blue, so the replacement
        // lasted for one call.
        cam.Render();
        px = Read(cam.targetTexture!);
        AssertColor(Color.blue, At(px, 64, 16, 32), where: "without replacement");
        AssertColor(Color.blue, At(px, 64, 48, 32), where: "without replacement");
    }

    [WindowFact]
    public void A_render_texture_is_sampled_with_its_bottom_row_at_v_zero()
    {
        // The first camera draws blue over red (top over bottom) into its target...
        Camera first = MakeCamera(orthographic: true, size: 32);
        // Centred at y = 0.5 and scaled to 2 by 1, it fills the upper half of the view; its twin
        // fills the lower half.
        var top = Quad("top", Solid(Color.blue), new Vector3(0f, 0.5f, 0f));
        top.transform.localScale = new Vector3(2f, 1f, 1f);
        var bottom = Quad("bottom", Solid(Color.red), new Vector3(0f, -0.5f, 0f));
        bottom.transform.localScale = new Vector3(2f, 1f, 1f);
        first.Render();
        // Hidden so that the second camera sees only the textured quad; the first target keeps the
        // image already drawn.
        top.SetActive(false);
        bottom.SetActive(false);

        // ...which a second camera shows on a textured quad.
        Camera second = MakeCamera(orthographic: true);
        var textured = new Material(Shader.Find("Engine/Texture"));
        textured.mainTexture = first.targetTexture;
        Quad("screen", textured, Vector3.zero, scale: 2f);
        second.Render();
        Color32[] px = Read(second.targetTexture!);

        // Row 0 is the bottom one, so row 56 of 64 is y = 0.75 and row 8 is y = -0.75. A flipped
        // texture would swap the two colours.
        AssertColor(Color.blue, At(px, 64, 32, 56), where: "upper half");
        AssertColor(Color.red, At(px, 64, 32, 8), where: "lower half");
    }

    [WindowFact]
    public void Two_textures_uploaded_by_the_same_draw_each_stay_on_their_own_unit()
    {
        static Texture2D Flat(Color32 c)
        {
            // One texel, no mipmaps and point filtering: a sample returns exactly this colour.
            var t = new Texture2D(1, 1, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
            t.SetPixels32(new[] { c });
            t.Apply();
            return t;
        }
        Camera cam = MakeCamera(orthographic: true);
        var material = new Material(CompileShader(TwoSamplerShader));
        material.SetTexture("_MainTex", Flat(new Color32(255, 0, 0, 255)));
        material.SetTexture("_Mask", Flat(new Color32(0, 255, 0, 255)));
        Quad("quad", material, Vector3.zero);

        cam.Render();
        // Were both samplers to read one texture, the pixel would be pure red or pure green
        // instead of yellow.
        AssertColor(new Color(1f, 1f, 0f, 1f), At(Read(cam.targetTexture!), 64, 32, 32), where: "red from the first sampler, green from the second");
    }
}
