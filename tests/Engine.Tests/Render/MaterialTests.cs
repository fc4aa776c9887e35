/*
 * Checks how a material stores values, falls back to its shader's defaults, copies itself and
 * reaches a draw. The store tests build materials on the textured built-in shader and read the
 * values straight back, in part through the lookup that a draw uses. The renderer tests build a
 * small scene with a camera and quads, run Frame, and then inspect the draws the Recorder kept for
 * that camera. Refused input shows up as an entry in Debug.Entries, not as an exception.
 */
namespace Engine.Tests.Render;

/// <summary>Materials, property blocks and the per-renderer copies of materials.</summary>
public sealed class MaterialTests : HeadlessTestBase
{
    private static Shader Textured => Shader.Find("Engine/Texture")!;

    [Fact]
    public void Values_not_set_read_as_the_shader_defaults_and_set_values_win()
    {
        var m = new Material(Textured);
        Assert.Equal(Color.white, m.color);
        Assert.Equal(Vector2.one, m.mainTextureScale);
        Assert.Null(m.mainTexture);
        // _MainTex counts as present although mainTexture reads null, because the shader declares
        // it. _Other is neither declared nor set yet, so it is absent.
        Assert.True(m.HasProperty("_MainTex"));
        Assert.False(m.HasProperty("_Other"));

        m.color = Color.red;
        // A name the shader does not declare is accepted, and the float 2 can be read back through
        // GetInt.
        m.SetFloat("_Other", 2f);
        m.mainTextureOffset = new Vector2(0.5f, 0.25f);

        Assert.Equal(Color.red, m.color);
        Assert.True(m.HasProperty("_Other"));
        Assert.Equal(2, m.GetInt("_Other"));
        // Scale and offset share one vector: x and y hold the scale, z and w the offset. Setting
        // the offset to (0.5, 0.25) must leave the default scale of (1, 1) in place.
        Assert.Equal(new Vector4(1f, 1f, 0.5f, 0.25f), m.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void A_copy_takes_everything_and_then_goes_its_own_way()
    {
        var m = new Material(Textured) { renderQueue = 2222 };
        m.color = Color.blue;
        m.EnableKeyword("K");
        m.SetFloatArray("_A", new[] { 1f, 2f });

        var copy = new Material(m);
        copy.color = Color.green;
        copy.DisableKeyword("K");
        // Replacing the source's array after the copy was made must not reach the copy, which
        // still reads { 1, 2 }.
        m.SetFloatArray("_A", new[] { 9f });

        Assert.Same(m.shader, copy.shader);
        Assert.Equal(2222, copy.renderQueue);
        Assert.Equal(Color.blue, m.color);
        Assert.Equal(Color.green, copy.color);
        Assert.True(m.IsKeywordEnabled("K"));
        Assert.False(copy.IsKeywordEnabled("K"));
        Assert.Equal(new[] { 1f, 2f }, copy.GetFloatArray("_A"));
    }

    [Fact]
    public void Copying_properties_again_and_again_follows_the_sources_keywords_as_they_change()
    {
        var source = new Material(Textured);
        var target = new Material(Textured);
        // OWN must be gone after the first copy, since the source's keyword set replaces the
        // target's instead of being merged into it.
        target.EnableKeyword("OWN");
        // The steps cover an unchanged set, an added keyword, a removed one, an emptied set and a
        // start from empty.
        foreach (string[] keywords in new[] { new[] { "A" }, new[] { "A" }, new[] { "A", "B" }, new[] { "B" }, Array.Empty<string>(), new[] { "C" } })
        {
            source.shaderKeywords = keywords;
            target.CopyPropertiesFromMaterial(source);
            Assert.Equal(keywords.OrderBy(k => k, StringComparer.Ordinal), target.shaderKeywords);
            Assert.Equal(keywords.OrderBy(k => k, StringComparer.Ordinal), target.KeywordArray);
        }
    }

    [Fact]
    public void A_draw_looks_in_the_block_then_the_material_then_the_globals_then_the_shader()
    {
        var m = new Material(Textured);
        int id = Shader.PropertyToID("_Color");
        var block = new MaterialPropertyBlock();
        Shader.SetGlobalColor("_Color", Color.gray);
        Shader.SetGlobalFloat("_OnlyGlobal", 3f);

        // Neither the block nor the material has a colour yet, so the global grey wins over the
        // shader's own default. Each later step fills a layer that stands further forward.
        Assert.Equal(Shader.ColorToVector(Color.gray), Value(m.Lookup(block.Sheet), id));
        m.color = Color.red;
        Assert.Equal(Shader.ColorToVector(Color.red), Value(m.Lookup(block.Sheet), id));
        block.SetColor("_Color", Color.green);
        Assert.Equal(Shader.ColorToVector(Color.green), Value(m.Lookup(block.Sheet), id));
        Assert.True(m.Lookup().TryGetNumber(Shader.PropertyToID("_OnlyGlobal"), out float g) && g == 3f);

        // Globals are static and outlive a material, so the reset has to clear them.
        Runtime.Reset();
        Assert.False(m.Lookup().TryGetNumber(Shader.PropertyToID("_OnlyGlobal"), out _));
    }

    /// <summary>
    /// Fails the test when no layer knows the id, so a missing value cannot pass for a zero vector.
    /// </summary>
    private static Vector4 Value(PropertyLookup lookup, int id)
    {
        Assert.True(lookup.TryGet(id, out PropertyValue v));
        return v.Vector;
    }

    [Fact]
    public void A_renderer_gets_its_own_copy_once_and_the_shared_material_stays_untouched()
    {
        Camera cam = MakeCamera("cam");
        var shared = new Material(Textured) { name = "Stone" };
        MeshRenderer a = Quad("a", Vector3.zero, material: shared);
        MeshRenderer b = Quad("b", Vector3.zero, material: shared);

        // Reading material makes the copy and puts it in the renderer's shared slot, which is why
        // sharedMaterial returns it too. The other renderer keeps the original.
        Material own = a.material!;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("Stone (Instance)", own.name);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Frame();
        Assert.Same(own, Recorder.DrawsOf(cam).Single(d => d.Renderer == a).Material);

        // The renderer owns the copy it made, so the copy dies with the game object while the
        // shared material lives on.
        Object.DestroyImmediate(a.gameObject);
        Assert.True(own.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void A_renderer_block_is_copied_in_and_sent_with_its_draws()
    {
        Camera cam = MakeCamera("cam");
        MeshRenderer r = Quad("quad", Vector3.zero);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        r.SetPropertyBlock(block);
        // The renderer took the values when the block was set, so this later change to blue must
        // not show in the draw.
        block.SetColor("_Color", Color.blue);

        Frame();

        Assert.Equal(Color.red, Recorder.DrawsOf(cam).Single().Properties!.GetColor("_Color"));
        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor("_Color"));
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock());
    }

    [Fact]
    public void A_material_without_shader_draws_with_the_error_shader()
    {
        Camera cam = MakeCamera("cam");
        // The cast picks the shader constructor, because a bare null would also fit the one that
        // copies a material.
        var m = new Material((Shader?)null);
        Quad("quad", Vector3.zero, material: m);
        Frame();
        Assert.Equal("Engine/Error", Recorder.DrawsOf(cam).Single().Shader.name);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("without a shader"));
    }

    [Fact]
    public void Array_values_with_no_elements_are_refused()
    {
        var block = new MaterialPropertyBlock();
        block.SetFloatArray("_A", Array.Empty<float>());
        Assert.False(block.HasProperty("_A"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("_A"));
    }
}
