/*
 * Checks the parser for shader files, from the header and passes to the render state and the
 * generated stage source. Most tests parse one sample text that uses nearly every directive and
 * look at a different part of the result. Render state is resolved against a property lookup,
 * which lets a setting take its value from a material or a block. The remaining tests cover
 * refused files, the register of shaders by name, and the filtering of keywords.
 */
namespace Engine.Tests.Render;

/// <summary>The shader file format: header, passes, render state, and the errors of broken files.</summary>
public sealed class ShaderParserTests : HeadlessTestBase
{
    private const string Full = @"// a comment
@shader Tests/Full
@tags RenderType=Opaque Queue=Transparent+5 Note=""two words""
@keywords FOG_ON, _MASK_ON
@property _Color color ""Tint"" = (1, 0.5, 0.25)
@property _Cutoff range(0, 1) = 0.5
@property _Steps int = 3
@property _MainTex texture = black
@property _Weights float[8]
@property _Shape matrix = zero
@blend SrcAlpha OneMinusSrcAlpha
@zwrite off
@common
uniform vec4 _Color;
@pass First
@tags LightMode=Always
@cull front
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = _Color; }
@pass Second
@blend off
@ztest always
@colormask rg
@stencil ref=[_Ref] comp=equal pass=replace readmask=7
@vertex
void main() { gl_Position = vec4(0.0); }
@fragment
void main() { FragColor = vec4(1.0); }
";

    [Fact]
    public void A_full_header_gives_properties_tags_keywords_and_queue()
    {
        Shader s = ShaderParser.Parse(Full, out string error)!;
        Assert.True(s != null, error);

        Assert.Equal("Tests/Full", s!.name);
        // The Transparent queue is 3000, and the +5 in the tag makes 3005.
        Assert.Equal(3005, s.renderQueue);
        Assert.Equal("two words", s.GetTag("Note"));
        Assert.Equal("Always", s.GetPassTag(0, "LightMode"));
        // A tag set inside the first pass does not leak into the second, whereas RenderType from
        // the header reaches it.
        Assert.Null(s.GetPassTag(1, "LightMode"));
        Assert.Equal("Opaque", s.GetPassTag(1, "RenderType"));
        Assert.Equal(new[] { "FOG_ON", "_MASK_ON" }, s.Keywords);
        Assert.Equal(new[] { "_Color", "_Cutoff", "_Steps", "_MainTex", "_Weights", "_Shape" }, s.Properties.Select(p => p.Name));
        ShaderPropertyInfo color = s.Properties[0];
        // The default lists three numbers, so alpha is filled in as 1.
        Assert.Equal(("Tint", ShaderPropertyType.Color, new Vector4(1f, 0.5f, 0.25f, 1f)), (color.DisplayName, color.Type, color.DefaultVector));
        Assert.Equal(new Vector2(0f, 1f), s.Properties[1].Range);
        Assert.Equal(8, s.Properties[4].ArrayLength);
        Assert.Equal(Matrix4x4.zero, s.Properties[5].DefaultMatrix);
        Assert.Equal("black", s.Properties[3].DefaultTexture);
    }

    [Fact]
    public void A_pass_starts_from_the_settings_above_it_and_may_change_them()
    {
        Shader s = ShaderParser.Parse(Full, out _)!;
        ShaderRenderState first = s.Passes[0].State, second = s.Passes[1].State;
        // With no block and no material, the state can draw only on the shader itself.
        var lookup = new PropertyLookup(null, null, s);

        ResolvedRenderState a = first.Resolve(lookup, false);
        Assert.True(a.BlendEnabled);
        Assert.Equal((BlendMode.SrcAlpha, BlendMode.OneMinusSrcAlpha), (a.SrcColor, a.DstColor));
        Assert.Equal(CullMode.Front, a.Cull);
        Assert.False(a.ZWrite);
        // Neither the header nor the first pass sets a depth test, so this is the default.
        Assert.Equal(CompareFunction.LessEqual, a.ZTest);
        Assert.False(a.StencilEnabled);

        ResolvedRenderState b = second.Resolve(lookup, invertCulling: true);
        Assert.False(b.BlendEnabled);
        Assert.False(b.ZWrite);
        // The second pass sets no culling, so it starts from the default and inversion turns that
        // into Front. Had the first pass's "cull front" leaked in, inversion would have given
        // Back.
        Assert.Equal(CullMode.Front, b.Cull);
        Assert.Equal(CompareFunction.Always, b.ZTest);
        Assert.Equal(ColorWriteMask.Red | ColorWriteMask.Green, b.ColorMask);
        Assert.True(b.StencilEnabled);
        // Only the reference, comparison, pass operation and read mask are given; Keep and the
        // write mask 255 are defaults.
        Assert.Equal((CompareFunction.Equal, StencilOp.Replace, StencilOp.Keep, 7, 255), (b.StencilCompare, b.StencilPass, b.StencilFail, b.StencilReadMask, b.StencilWriteMask));
    }

    [Fact]
    public void A_bracketed_setting_is_read_from_the_material_at_each_draw()
    {
        Shader s = ShaderParser.Parse(Full, out _)!;
        var m = new Material(s);
        // With _Ref set nowhere the reference is 0. The same state object then gives 105 and 7, so
        // the value is looked up at each Resolve and not stored while parsing. The block's float
        // wins over the material and is turned into an integer.
        Assert.Equal(0, s.Passes[1].State.Resolve(m.Lookup(), false).StencilRef);
        m.SetInt("_Ref", 105);
        Assert.Equal(105, s.Passes[1].State.Resolve(m.Lookup(), false).StencilRef);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Ref", 7f);
        Assert.Equal(7, s.Passes[1].State.Resolve(m.Lookup(block.Sheet), false).StencilRef);
    }

    [Fact]
    public void The_source_of_a_stage_has_the_version_the_keywords_the_prelude_and_line_markers()
    {
        Shader s = ShaderParser.Parse(Full, out _)!;
        string vs = s.Passes[0].BuildSource(ShaderStage.Vertex, new[] { "FOG_ON" });
        string fs = s.Passes[0].BuildSource(ShaderStage.Fragment, Array.Empty<string>());

        // GLSL wants the version line before any other code, so the keyword defines come after it.
        Assert.StartsWith("#version 330 core\n#define FOG_ON 1\n", vs);
        // A mat4 attribute takes four locations in a row, so this one fills 8 to 11.
        Assert.Contains("layout(location = 8) in mat4 a_ObjectToWorld;", vs);
        Assert.Contains("#define VARYING out", vs);
        Assert.Contains("#define VARYING in", fs);
        Assert.Contains("uniform vec4 _Color;", fs);
        Assert.Contains("#line 14\n", vs);
        Assert.Contains("#line 19\n", vs);
        Assert.DoesNotContain("FragColor = _Color", vs);
    }

    [Fact]
    public void A_file_without_passes_has_one_unnamed_pass()
    {
        Shader s = ShaderParser.Parse("@shader A\n@vertex\nvoid main(){}\n@fragment\nvoid main(){}\n", out string error)!;
        Assert.True(s != null, error);
        Assert.Single(s!.Passes);
        Assert.Equal("", s.Passes[0].Name);
        Assert.Equal(RenderQueue.Geometry, s.renderQueue);
    }

    /// <summary>
    /// The cases run from a bad first line through unknown directives, property types and values to
    /// faults found in a whole pass, such as a missing or repeated stage. Some expect the line
    /// number as well as the reason.
    /// </summary>
    [Theory]
    [InlineData("@vertex\nvoid main(){}", "line 1: the file must start with '@shader <name>'")]
    [InlineData("@shader A\nfloat x;", "line 2: text outside a code block")]
    [InlineData("@shader A\n@bogus 1", "line 2: unknown directive '@bogus'")]
    [InlineData("@shader A\n@property _X colour", "line 2: property _X: unknown type")]
    [InlineData("@shader A\n@property _X float = big", "line 2: property _X: 'big' is not a number")]
    [InlineData("@shader A\n@property _X texture = purple", "unknown default texture")]
    [InlineData("@shader A\n@blend SrcAlpha", "needs two blend factors")]
    [InlineData("@shader A\n@ztest sometimes", "'sometimes' is not a valid value")]
    [InlineData("@shader A\n@stencil ref=300", "'300' is not a valid value")]
    [InlineData("@shader A\n@stencil colour=1", "unknown stencil setting 'colour'")]
    [InlineData("@shader A\n@cull [not a name]", "does not name a property")]
    [InlineData("@shader A\n@tags Queue", "has no '='")]
    [InlineData("@shader A", "has no pass")]
    [InlineData("@shader A\n@pass P\n@vertex\nvoid main(){}", "needs both a vertex and a fragment stage")]
    [InlineData("@shader A\n@tags Queue=Sometime\n@vertex\nx\n@fragment\ny", "'Sometime' is not a render queue")]
    [InlineData("@shader A\n@vertex\nx\n@vertex\ny\n@fragment\nz", "line 4: pass '' has two vertex stages")]
    public void A_broken_file_is_refused_with_the_line_and_the_reason(string source, string expected)
    {
        Assert.Null(ShaderParser.Parse(source, out string error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Create_logs_a_broken_file_and_Find_sees_created_and_built_in_shaders()
    {
        // Parse hands its error to the caller, while Create returns null and writes the reason to
        // the log.
        Assert.Null(Shader.Create("@shader Broken"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("has no pass"));

        Assert.NotNull(Shader.Find("Engine/Color"));
        Assert.NotNull(Shader.Find("Engine/Sprite"));
        Assert.Null(Shader.Find("Tests/Nowhere"));
        Shader older = Shader.Create("@shader Tests/Twice\n@vertex\na\n@fragment\nb\n")!;
        Shader newer = Shader.Create("@shader Tests/Twice\n@vertex\na\n@fragment\nb\n")!;
        // When two shaders share a name the newer one is found, and destroying it brings the older
        // one back.
        Assert.Same(newer, Shader.Find("Tests/Twice"));
        Object.DestroyImmediate(newer);
        Assert.Same(older, Shader.Find("Tests/Twice"));
    }

    [Fact]
    public void Only_declared_keywords_reach_the_code()
    {
        Shader s = ShaderParser.Parse(Full, out _)!;
        Shader.EnableKeyword("_MASK_ON");
        // The globally enabled _MASK_ON joins the keywords passed in, and UNKNOWN drops out
        // because the file does not declare it.
        Assert.Equal(new[] { "FOG_ON", "_MASK_ON" }, s.ActiveKeywords(new[] { "FOG_ON", "UNKNOWN" }));
        Shader.DisableKeyword("_MASK_ON");
        Assert.Equal(new[] { "FOG_ON" }, s.ActiveKeywords(new[] { "FOG_ON" }));
    }
}
