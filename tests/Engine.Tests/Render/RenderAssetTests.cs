/*
 * Checks that shaders, textures, sprites, meshes and materials load from asset bundles, and that
 * built-in assets resolve by path. The tests pack text or PNG bytes into a bundle in memory, load
 * an asset by its short name and compare the result with the source data. Broken assets must load
 * as null and log an error that gives the reason. The asset type registry and the loaded bundles
 * are static state, so the constructor sets the registry up and Dispose cleans both.
 */
namespace Engine.Tests.Render;

/// <summary>The rendering's asset types in bundles, and the built-in assets named in scene files.</summary>
public sealed class RenderAssetTests : HeadlessTestBase
{
    private const string TintShader = @"@shader Tests/BundleTint
@tags RenderType=Opaque
@property _Color color = (1, 1, 1, 1)
@vertex
void main() { gl_Position = ObjectToClipPos(a_position); }
@fragment
uniform vec4 _Color;
void main() { FragColor = _Color; }
";

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance per test. The rendering types are
    /// registered on top of the defaults, and the bundle loads below depend on them.
    /// </summary>
    public RenderAssetTests()
    {
        AssetTypeRegistry.RegisterDefaults();
        RenderAssets.Register();
    }

    /// <summary>
    /// Bundles stay loaded in static state, so they are unloaded here before the registry is set
    /// back and the base class cleans up. Otherwise they would still be there for the next test.
    /// </summary>
    public override void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetTypeRegistry.RegisterDefaults();
        base.Dispose();
    }

    /// <summary>
    /// Gives a picture of two pixels, red then blue. The different colours let a test see that the
    /// pixel order survives encoding and loading.
    /// </summary>
    private static byte[] Png()
    {
        var t = new Texture2D(2, 1, TextureFormat.RGBA32, false);
        t.SetPixels32(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255) });
        return t.EncodeToPNG();
    }

    /// <summary>
    /// Writes the assets to bundle bytes and loads them back without touching the disk. The check
    /// for null makes a broken bundle fail here, and not later as a missing asset.
    /// </summary>
    private static AssetBundle Bundle(params (string Name, string Type, byte[] Data)[] assets)
    {
        var writer = new AssetBundleWriter("assets/tests/render.vessarn");
        foreach (var (name, type, data) in assets)
            writer.Add(name, type, data);
        AssetBundle? bundle = AssetBundle.LoadFromMemory(writer.ToArray());
        Assert.NotNull(bundle);
        return bundle!;
    }

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData(".png", "Texture2D")]
    [InlineData(".shader", "Shader")]
    [InlineData(".mesh", "Mesh")]
    [InlineData(".mat", "Material")]
    public void File_extensions_give_the_rendering_types(string extension, string type)
    {
        Assert.Equal(type, AssetTypeRegistry.TypeForExtension(extension));
    }

    [Fact]
    public void A_material_in_a_bundle_finds_its_shader_and_texture_there()
    {
        // The colour has only three numbers, so the expected alpha of 1 has to be filled in.
        // Shader and texture are named by shader name and asset path, and both are in the same
        // bundle.
        string mat = @"{ ""shader"": ""Tests/BundleTint"", ""renderQueue"": 2100, ""keywords"": [""K""],
            ""properties"": { ""_Color"": [1, 0.5, 0], ""_Cutoff"": 0.25,
                ""_MainTex"": { ""texture"": ""Assets/tiles.png"", ""scale"": [2, 3], ""offset"": [0.5, 0] },
                ""_Weights"": { ""floats"": [1, 2] } } }";
        AssetBundle bundle = Bundle(
            ("Assets/tint.shader", "Shader", Text(TintShader)),
            ("Assets/tiles.png", "Texture2D", Png()),
            ("Assets/stone.mat", "Material", Text(mat)));

        // The short name is enough; the folder and the extension can be left out.
        Material m = bundle.LoadAsset<Material>("stone")!;

        Assert.NotNull(m);
        Assert.Equal("Tests/BundleTint", m.shader!.name);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), m.color);
        Assert.Equal(0.25f, m.GetFloat("_Cutoff"));
        Assert.Equal(2100, m.renderQueue);
        Assert.True(m.IsKeywordEnabled("K"));
        Assert.Equal(new Vector2(2f, 3f), m.mainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0f), m.mainTextureOffset);
        var tex = (Texture2D)m.mainTexture!;
        Assert.Equal((2, 1), (tex.width, tex.height));
        // The second pixel is blue, so the texture holds the bundled picture and not a fallback.
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixels32()[1]);
        Assert.Equal(new[] { 1f, 2f }, m.GetFloatArray("_Weights"));
        // Loading the material also makes its shader known by name, as the same instance.
        Assert.Same(m.shader, Shader.Find("Tests/BundleTint"));
    }

    [Fact]
    public void A_mesh_asset_gives_vertices_attributes_and_sub_meshes()
    {
        // Twelve numbers make four vertices. A sub-mesh may be a plain index list or an object
        // that names its topology, and this asset uses one of each.
        string json = @"{ ""vertices"": [0,0,0, 0,1,0, 1,0,0, 1,1,0], ""uv"": [0,0, 0,1, 1,0, 1,1],
            ""colors"": [1,0,0,1, 1,0,0,1, 1,0,0,1, 1,0,0,1],
            ""boneIndices"": [0,0,0,0, 1,0,0,0, 0,0,0,0, 1,0,0,0], ""boneWeights"": [1,0,0,0, 1,0,0,0, 1,0,0,0, 1,0,0,0],
            ""subMeshes"": [[0, 1, 2], { ""indices"": [1, 3], ""topology"": ""Lines"" }] }";
        Mesh m = Bundle(("Assets/strip.mesh", "Mesh", Text(json))).LoadAsset<Mesh>("strip")!;

        Assert.Equal(4, m.vertexCount);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(MeshTopology.Lines, m.GetTopology(1));
        Assert.Equal(new[] { 1, 3 }, m.GetIndices(1));
        // Bone indices come in fours, one group per vertex, so vertex 3 reads the group starting
        // at element 12, which begins with bone 1.
        Assert.Equal(1, m.boneWeights[3].boneIndex0);
        // The asset states no bounds, so they come from the vertices, which span 0 to 1 in x and
        // y.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), m.bounds.center);
        Assert.Equal(IndexFormat.UInt16, m.indexFormat);
    }

    /// <summary>
    /// Covers wrong element counts, an index beyond the single vertex, an unknown topology name, a
    /// root that is not an object, and numbers where indexFormat and topology cannot take them.
    /// </summary>
    [Theory]
    [InlineData(@"{ ""vertices"": [0, 0] }", "list of x, y, z numbers")]
    [InlineData(@"{ ""vertices"": [0,0,0], ""uv"": [0] }", "\"uv\" has 1 numbers, 2 expected")]
    [InlineData(@"{ ""vertices"": [0,0,0], ""triangles"": [0, 0, 1] }", "refused")]
    [InlineData(@"{ ""vertices"": [0,0,0], ""subMeshes"": [{ ""indices"": [0], ""topology"": ""Fans"" }] }", "unknown topology")]
    [InlineData(@"[1, 2]", "not a JSON object")]
    [InlineData(@"{ ""indexFormat"": 5, ""vertices"": [0,0,0] }", "cannot be read")]
    [InlineData(@"{ ""vertices"": [0,0,0], ""subMeshes"": [{ ""indices"": [0], ""topology"": 3 }] }", "cannot be read")]
    public void A_broken_mesh_asset_gives_nothing_and_says_why(string json, string expected)
    {
        Assert.Null(Bundle(("Assets/bad.mesh", "Mesh", Text(json))).LoadAsset<Mesh>("bad"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("'Assets/bad.mesh'") && e.Text.Contains(expected));
    }

    /// <summary>
    /// Covers a missing shader entry, a shader that is not loaded, a list longer than a four-part
    /// vector, and text as a property value.
    /// </summary>
    [Theory]
    [InlineData(@"{ ""properties"": {} }", "\"shader\"")]
    [InlineData(@"{ ""shader"": ""Tests/NoSuchShader"" }", "'Tests/NoSuchShader' is not loaded")]
    [InlineData(@"{ ""shader"": ""Engine/Color"", ""properties"": { ""_A"": [1, 2, 3, 4, 5] } }", "1 to 4 numbers")]
    [InlineData(@"{ ""shader"": ""Engine/Color"", ""properties"": { ""_A"": ""red"" } }", "must be a number")]
    public void A_broken_material_asset_gives_nothing_and_says_why(string json, string expected)
    {
        Assert.Null(Bundle(("Assets/bad.mat", "Material", Text(json))).LoadAsset<Material>("bad"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains(expected));
    }

    [Fact]
    public void Pictures_load_as_textures_or_sprites_and_broken_shaders_give_nothing()
    {
        // Both pictures are .png files with the same bytes, so the type stored in the bundle
        // decides between sprite and texture, not the extension.
        AssetBundle bundle = Bundle(
            ("Assets/icon.png", "Sprite", Png()),
            ("Assets/tex.png", "Texture2D", Png()),
            ("Assets/bad.shader", "Shader", Text("@shader Broken\n@vertex\nx")));
        Sprite s = bundle.LoadAsset<Sprite>("icon")!;
        Assert.Equal(new Rect(0f, 0f, 2f, 1f), s.rect);
        // The pivot is in pixels: the middle of a 2 by 1 picture is (1, 0.5).
        Assert.Equal(new Vector2(1f, 0.5f), s.pivot);
        Assert.Equal("tex", bundle.LoadAsset<Texture2D>("tex")!.name);
        Assert.Null(bundle.LoadAsset<Shader>("bad"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("bad.shader"));
    }

    /// <summary>
    /// The lower-case "cube" shows that the case of a mesh name does not matter. The white texture
    /// is found although only the base type Texture is asked for.
    /// </summary>
    [Theory]
    [InlineData("builtin:Quad", typeof(Mesh), "Quad")]
    [InlineData("builtin:cube", typeof(Mesh), "Cube")]
    [InlineData("builtin:DefaultMaterial", typeof(Material), "Default Material")]
    [InlineData("builtin:Engine/Texture", typeof(Shader), "Engine/Texture")]
    [InlineData("builtin:white", typeof(Texture), "Builtin white")]
    public void Built_in_assets_resolve_by_path(string path, Type type, string name)
    {
        Object? o = RenderAssets.Resolve(path, type);
        Assert.NotNull(o);
        Assert.Equal(name, o!.name);
    }

    /// <summary>
    /// In turn: a known name asked for as the wrong type, an unknown name, and a known name without
    /// the "builtin:" prefix.
    /// </summary>
    [Theory]
    [InlineData("builtin:Quad", typeof(Material))]
    [InlineData("builtin:Nothing", typeof(Shader))]
    [InlineData("Quad", typeof(Mesh))]
    public void Other_paths_or_types_do_not_resolve(string path, Type type) => Assert.Null(RenderAssets.Resolve(path, type));
}
