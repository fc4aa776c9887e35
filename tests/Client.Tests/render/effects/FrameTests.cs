/*
 * Lets the engine's frame loop call the controller instead of calling it by hand, on a headless
 * device with the drawing counted by CountingEffGraphics.
 */
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>The chain inside real camera renders of the engine's frame loop (headless device).</summary>
public sealed class FrameTests : IDisposable
{
    private readonly EffectRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_camera_on_part_of_the_screen_runs_its_chain_there_and_gets_its_setup_back_every_frame()
    {
        RenderSystem.Headless();
        _rig.Load(EffectRig.Setting(lv => { lv.bloomSet.bloomEnable = true; lv.bloomSet.iterations = 2; }));
        _rig.Mgr._postEffMat = ChainTests.EffectMaterial();
        PostProcessingCtrl ctrl = _rig.Build();
        var gfx = new CountingEffGraphics();
        ctrl.Gfx = gfx;
        var part = new Rect(0.5f, 0f, 0.5f, 0.5f);
        _rig.Camera!.rect = part;
        // The rig builds its camera disabled, so it has to be enabled for Runtime.Step to render
        // it.
        _rig.Camera.enabled = true;

        for (int i = 0; i < 3; i++)
            Runtime.Step(0.1f);

        // Bloom alone makes one blit to the screen per frame, so three steps give three. Rect and
        // target are checked after several frames because a setup not handed back would carry over
        // into the next.
        Assert.Equal(3, gfx.ScreenBlits);
        Assert.Equal(part, gfx.LastScreenPart);
        Assert.True(gfx.Taken > 0);
        Assert.Equal(gfx.Taken, gfx.Released);
        Assert.Equal(part, _rig.Camera.rect);
        Assert.Null(_rig.Camera.targetTexture);
        Assert.True(ctrl.enabled);
    }
}
