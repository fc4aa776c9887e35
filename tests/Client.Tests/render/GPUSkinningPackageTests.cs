/*
 * Checks how GPUSkinningPlayerMono characters are grouped into packages, and how the manager turns
 * each package into instanced draws. Registering a character finds or creates the package for its
 * animation's guid, or leaves the character pending until the shader has loaded. Rendering gathers
 * one matrix and colour per character and issues draws per package, layer and shadow pass.
 * Destroying the last character, or unloading by name, ends a package.
 */
using Engine;

namespace Client.Tests.Render;

public sealed class GPUSkinningPackageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test of the deferred shader swaps in a fixture of its own.
    /// </summary>
    private SkinningFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Both animations are named "same_gs" and differ only in guid. Removing the second package by
    /// name would take out the first, so the unloading has to compare the package itself.
    /// </summary>
    [Fact]
    public void Characters_share_a_package_per_guid_and_a_package_left_empty_is_unloaded_by_identity()
    {
        (GPUSkinningAnimation a, TextAsset rawA) = SkinningFixture.Animation("A", "same_gs");
        (GPUSkinningAnimation b, TextAsset rawB) = SkinningFixture.Animation("B", "same_gs");
        GPUSkinningPlayerMono a1 = _fx.Character("a1", a, rawA), a2 = _fx.Character("a2", a, rawA);
        GPUSkinningPlayerMono b1 = _fx.Character("b1", b, rawB);
        GPUSkinningPlayerResources pa = a1.Player!.Resources, pb = b1.Player!.Resources;
        Assert.Same(pa, a2.Player!.Resources);
        Assert.NotSame(pa, pb);
        Assert.Equal([pa, pb], _fx.Manager.InstancePackages);
        // Two packages were made, yet the shader was requested only once.
        Assert.Single(_fx.ShaderLoads, "assets/artshader/shader_gpuskinning.vessarn");

        // This was the only character of its package, so destroying it unloads the package and
        // drops its texture.
        Engine.Object.DestroyImmediate(b1.gameObject);

        Assert.True(pb.recycle);
        Assert.Null(pb.SharedTexture);
        Assert.False(pa.recycle);
        Assert.NotNull(a1.Player);
        Assert.Same(pa, _fx.Manager.Packages["same_gs"]);
    }

    [Fact]
    public void Unloading_by_name_clears_the_players_and_a_new_registration_makes_a_new_package()
    {
        (GPUSkinningAnimation a, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        GPUSkinningPlayerMono a1 = _fx.Character("a1", a, raw);
        GPUSkinningPlayer player = a1.Player!;
        GPUSkinningPlayerResources first = player.Resources;
        // Registering a character that is already in the package returns that package and adds no
        // second entry.
        Assert.Same(first, _fx.Manager.RegisterPackage(a, _fx.Mesh, _fx.Material, raw, a1));
        Assert.Single(first.Instances);

        _fx.Manager.UnloadInstancePackage("hero_gs");

        // Unloading cuts both links: the character loses its player, and a player still held
        // elsewhere loses its instance data.
        Assert.Null(a1.Player);
        Assert.Null(player.InstanceData);
        Assert.Empty(_fx.Manager.Packages);
        GPUSkinningPlayerMono a2 = _fx.Character("a2", a, raw);
        Assert.NotSame(first, a2.Player!.Resources);
    }

    [Fact]
    public void Characters_registered_while_the_shader_loads_get_players_once_it_has_loaded()
    {
        // The default fixture is disposed before its replacement is built, so the two never exist
        // side by side; Dispose then ends the second one.
        _fx.Dispose();
        _fx = new SkinningFixture(deferredShader: true);
        (GPUSkinningAnimation a, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        GPUSkinningPlayerMono[] crowd = Enumerable.Range(0, 3).Select(i => _fx.Character("c" + i, a, raw)).ToArray();
        Assert.All(crowd, c => Assert.Null(c.Player));
        // Until the shader arrives the characters wait in a list without players. Finishing the
        // load must empty that wait into a single package, not one per character.
        Assert.Equal(3, _fx.Manager.PendingCharacters.Count);

        _fx.FinishShaderLoad();

        Assert.All(crowd, c => Assert.NotNull(c.Player));
        Assert.Single(_fx.Manager.InstancePackages);
        Assert.Equal(3, _fx.Manager.InstancePackages[0].Instances.Count);
    }

    [Fact]
    public void Gathering_zeroes_hidden_characters_and_follows_the_character_count()
    {
        (GPUSkinningAnimation a, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        GPUSkinningPlayerMono[] three = Enumerable.Range(0, 3).Select(i => _fx.Character("c" + i, a, raw)).ToArray();
        three[0].transform.position = new Vector3(1, 2, 3);
        three[1].Player!.SetRenderingActive(false);
        GPUSkinningPlayerResources res = three[0].Player!.Resources;
        res.GatherInstanceData();
        Assert.Equal(3, res.RenderData.worldMats.Count);
        // A hidden character keeps its slot, so later characters keep their index. The zero matrix
        // collapses its mesh to nothing.
        Assert.Equal(Matrix4x4.zero, res.RenderData.worldMats[1]);
        Assert.Equal(new Vector4(1, 2, 3, 1), res.RenderData.worldMats[0].GetColumn(3));
        Assert.Empty(res.RenderData.shadowColors);

        Engine.Object.DestroyImmediate(three[1].gameObject);
        res.GatherInstanceData();
        Assert.Equal(2, res.RenderData.worldMats.Count);
        Assert.Equal(2, res.RenderData.colors.Count);
        // After the removal slot 1 belongs to the former third character, so the zero left by the
        // hidden one must be gone.
        Assert.NotEqual(Matrix4x4.zero, res.RenderData.worldMats[1]);
    }

    /// <summary>
    /// Six characters in two packages: 2 draws without shadows, and 2 packages * 2 passes = 4 with
    /// them.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void A_frame_draws_each_package_once_whatever_its_character_count(bool shadows, int draws)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        _fx.Manager._enableShadow = shadows;
        (GPUSkinningAnimation a, TextAsset rawA) = SkinningFixture.Animation("A", "a_gs");
        (GPUSkinningAnimation b, TextAsset rawB) = SkinningFixture.Animation("B", "b_gs");
        for (int i = 0; i < 5; i++)
            _fx.Character("a" + i, a, rawA);
        _fx.Character("b", b, rawB);

        _fx.Frame++;
        _fx.Manager.Render();

        Assert.Equal((draws, 2), (_fx.Manager.DrawCallsLastFrame, _fx.Manager.PackagesDrawnLastFrame));
        Assert.Equal(shadows ? 2 : 1, _fx.Manager.InstancePackages[0].LastDrawCount);
    }

    [Fact]
    public void Characters_of_one_package_on_two_layers_get_one_draw_per_layer_with_their_own_instance_data()
    {
        // Going headless returns a device that records its draws by camera, which lets the test
        // inspect each instance list.
        RecordingRenderDevice recorder = RenderSystem.Headless();
        Camera npcCam = LayerCamera("Main Camera", 1 << 8), defaultCam = LayerCamera("default camera", 1 << 0);
        npcCam.tag = "MainCamera";
        (GPUSkinningAnimation a, TextAsset raw) = SkinningFixture.Animation("A", "a_gs");
        GPUSkinningPlayerMono[] crowd = Enumerable.Range(0, 5).Select(i => _fx.Character("c" + i, a, raw)).ToArray();
        for (int i = 0; i < crowd.Length; i++)
        {
            crowd[i].transform.position = new Vector3(i, 0f, 0f);
            // Odd characters go to layer 8 and even ones to layer 0. Position x and red both
            // encode the index, so a colour paired with the wrong matrix is noticed.
            crowd[i].gameObject.layer = i % 2 == 1 ? 8 : 0;
            crowd[i].Player!.SetColor(new Color(0.1f * i, 0f, 0f, 1f));
        }

        _fx.Frame++;
        _fx.Manager.Render();
        // The manager only submits the draws; they are recorded when each camera renders the
        // layers in its mask.
        npcCam.Render();
        defaultCam.Render();

        Assert.Equal(2, crowd[0].Player!.Resources.LastDrawCount);
        foreach ((Camera cam, float[] xs) in new[] { (npcCam, new[] { 1f, 3f }), (defaultCam, new[] { 0f, 2f, 4f }) })
        {
            DrawCommand draw = Assert.Single(recorder.DrawsOf(cam));
            // m03 is the x translation, so this camera must see exactly its own layer's
            // characters, in order.
            Assert.Equal(xs, draw.Instances!.Select(m => m.m03));
            Vector4[] colors = draw.Properties!.GetVectorArray("_Color")!;
            // Rounded to three decimals, since 0.1 * index is not exact in floats.
            Assert.Equal(xs.Select(x => MathF.Round(0.1f * x, 3)), colors.Select(c => MathF.Round(c.x, 3)));
        }
    }

    /// <summary>
    /// Each camera sees only the layers in its mask and stands at z -10, in front of the characters
    /// on the z = 0 plane.
    /// </summary>
    private static Camera LayerCamera(string name, int mask)
    {
        var go = new GameObject(name);
        Camera cam = go.AddComponent<Camera>();
        cam.cullingMask = mask;
        cam.orthographic = true;
        cam.orthographicSize = 10f;
        go.transform.position = new Vector3(0f, 0f, -10f);
        return cam;
    }
}
