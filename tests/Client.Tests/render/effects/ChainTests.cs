/*
 * Runs PostProcessingCtrl by hand for one frame at a time and checks which blits it asks for.
 * Build loads a quality setting into the rig's manager, creates the camera with its controller and
 * swaps in _gfx, which records the drawing; Frame then calls the two render callbacks. The tests
 * compare the recorded chain, the temporaries still outstanding and the state left on the camera
 * and manager. The last test leaves the controller out and calls ImgEffBase.BlurFBO directly with
 * a recorder of its own.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>The display camera's frame chain against recording drawing, on a 128 x 72 frame.</summary>
public sealed class ChainTests : IDisposable
{
    private const int W = 128, H = 72;
    private readonly EffectRig _rig = new();
    private readonly RecordingEffGraphics _gfx = new(W);

    /// <summary>
    /// The rig's field initializer runs before this body and resets the environment, so the screen
    /// size has to be set here to survive that reset.
    /// </summary>
    public ChainTests() => Services.ScreenSize = () => (W, H);

    public void Dispose() => _rig.Dispose();

    internal static Material EffectMaterial() =>
        new(Shader.Create(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shaders", "ImgEffectBus.shader")))!);

    /// <summary>
    /// The setting and the material are in place before _rig.Build, because the controller wakes
    /// and enables as soon as it is added. Gfx can only be set afterwards, but still before the
    /// first frame.
    /// </summary>
    private PostProcessingCtrl Build(bool shafts, bool bloom, bool dof, bool material = true)
    {
        _rig.Load(EffectRig.Setting(lv =>
        {
            lv.areaLightSet.areaLightEnable = shafts;
            lv.areaLightSet.iterations = 2;
            lv.bloomSet.bloomEnable = bloom;
            lv.bloomSet.iterations = 3;
            lv.dofSet.dofEnable = dof;
            lv.dofSet.iterations = 2;
            lv.waterSet.initDistortion = 12f;
        }));
        if (material)
            _rig.Mgr._postEffMat = EffectMaterial();
        PostProcessingCtrl ctrl = _rig.Build();
        ctrl.Gfx = _gfx;
        return ctrl;
    }

    /// <summary>
    /// The rig leaves its camera disabled, so these two calls stand in for a frame, and they must
    /// come in this order.
    /// </summary>
    private static void Frame(PostProcessingCtrl ctrl)
    {
        ctrl.OnPreRender();
        ctrl.OnPostRender();
    }

    /// <summary>
    /// Each entry reads pass:source&gt;destination. Bloom is pass 3, depth of field pass 6 and
    /// light shafts pass 9, in that order, and the last one switched on writes to the screen. With
    /// shafts and bloom on, bloom goes F&gt;T1 and shafts go T1&gt;screen, so one temporary fewer
    /// is needed than with all three.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "3:F>T1; 6:T1>T2; 9:T2>screen")]
    [InlineData(true, true, false, "3:F>T1; 9:T1>screen")]
    [InlineData(true, false, true, "6:F>T1; 9:T1>screen")]
    [InlineData(true, false, false, "9:F>screen")]
    [InlineData(false, true, true, "3:F>T1; 6:T1>screen")]
    [InlineData(false, true, false, "3:F>screen")]
    [InlineData(false, false, true, "6:F>screen")]
    public void Each_switch_combination_runs_its_chain_and_releases_every_temporary(bool shafts, bool bloom, bool dof, string chain)
    {
        PostProcessingCtrl ctrl = Build(shafts, bloom, dof);
        Frame(ctrl);

        Assert.Equal(chain, _gfx.Chain());
        Assert.Equal(0, _gfx.Outstanding);
        Assert.Null(_rig.Camera!.targetTexture);
        Assert.Equal(12f, _rig.Mgr.GetUpdatedWaterDistort());
        Assert.True(ctrl.enabled);
        if (dof)
            Assert.Equal("_DepthColorBuffer", _rig.Mgr._postEffMat!.GetTexture("_DepthTex")!.name);
        if (bloom)
        {
            // B is cleared alone before it takes F's stencil; then only the pixels marked 105 are copied into it.
            int clear = _gfx.Calls.IndexOf("clear B"), target = _gfx.Calls.IndexOf("target B+F"), masked = _gfx.Calls.IndexOf("blit F>current 5");
            // IndexOf gives -1 for a call that was not recorded, so this chain of comparisons also
            // proves that all three calls took place.
            Assert.True(clear >= 0 && clear < target && target < masked, string.Join(" | ", _gfx.Calls));
            Assert.Equal(105f, _rig.Mgr._postEffMat!.GetFloat("_StencilVal"));
        }
    }

    [Fact]
    public void With_every_effect_off_the_controller_switches_itself_off_and_still_writes_the_distortion()
    {
        PostProcessingCtrl ctrl = Build(false, false, false);
        Frame(ctrl);
        Assert.False(ctrl.enabled);
        Assert.Empty(_gfx.Taken);
        Assert.Equal(12f, _rig.Mgr.GetUpdatedWaterDistort());
    }

    /// <summary>
    /// All three effects are switched on, yet the one blit goes from F straight to the screen with
    /// pass -1.
    /// </summary>
    [Fact]
    public void Without_the_effect_material_the_frame_is_shown_unchanged()
    {
        PostProcessingCtrl ctrl = Build(true, true, true, material: false);
        Frame(ctrl);
        Assert.Equal(new[] { ("F", "screen", -1, "") }, _gfx.Blits);
        Assert.Equal(0, _gfx.Outstanding);
    }

    /// <summary>
    /// Unlike the case with every effect off, the controller stays enabled here, so the next frame
    /// with a real size runs the bloom chain again.
    /// </summary>
    [Fact]
    public void A_screen_of_size_zero_skips_the_chain_for_that_frame_only()
    {
        PostProcessingCtrl ctrl = Build(false, true, false);
        Services.ScreenSize = () => (0, 0);
        Frame(ctrl);
        Assert.Empty(_gfx.Taken);
        Assert.True(ctrl.enabled);
        Services.ScreenSize = () => (W, H);
        Frame(ctrl);
        Assert.Equal("3:F>screen", _gfx.Chain());
    }

    /// <summary>
    /// From 1080 the first level is 540 high, and halving stops before a height of 1, so 20
    /// iterations give only 9 levels. That makes 17 blits: pass 0 into the first level, 8 down with
    /// pass 1 and 8 back up with pass 2. The directional type uses pass 8 both ways. A height of 6
    /// gives 3, whose half would be 1, so one level remains.
    /// </summary>
    [Theory]
    [InlineData(1080, 20, ImgEffBase.BlurType.box, 9, new[] { 0, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 2, 2 })]
    [InlineData(1080, 1, ImgEffBase.BlurType.box, 1, new[] { 0 })]
    [InlineData(1080, 3, ImgEffBase.BlurType.directional, 3, new[] { 0, 8, 8, 8, 8 })]
    [InlineData(6, 5, ImgEffBase.BlurType.box, 1, new[] { 0 })]
    public void The_blur_chain_halves_down_to_its_level_count_and_returns_the_half_size_level(int height, int iterations,
        ImgEffBase.BlurType type, int levels, int[] passes)
    {
        var gfx = new RecordingEffGraphics(-1);
        var effect = new ImgEffBase { Gfx = gfx };
        var src = new RenderTexture(height * 16 / 9, height, 0) { name = "src" };
        RenderTexture result = effect.BlurFBO(iterations, src, EffectMaterial(), true, type);

        Assert.Equal(height / 2, result.height);
        Assert.Equal(levels, gfx.Taken.Count);
        if (height == 1080 && iterations == 20)
            Assert.Equal(new[] { 540, 270, 135, 67, 33, 16, 8, 4, 2 }, gfx.Taken.Select(t => t.height));
        Assert.Equal(passes, gfx.Blits.Select(b => b.Pass));
        // The returned level is the one temporary not yet released; releasing it is left to the
        // caller.
        Assert.Equal(new[] { result }, gfx.Taken.Where(t => !gfx.Released.Contains(t)));
    }
}
