/*
 * Calls the crowd caster from a Lua snippet and checks the manager, receiver and host object it
 * changed. The binding host is created before the scene, which is told not to reset, and they are
 * disposed in the reverse order. A main camera must exist before the snippet runs, because
 * ConfirmCaster makes nothing without one.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Render.Shadows;

/// <summary>Scripts drive the crowd shadow through the binding of the caster component.</summary>
public sealed class CrowdShadowScriptTests : IDisposable
{
    private readonly BindingHost _b = new();
    private readonly ShadowTestScene _scene = new(reset: false);
    private readonly GameObject _host = new("host");

    public CrowdShadowScriptTests()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        _b.Global("host", _host);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _b.Dispose();
    }

    [Fact]
    public void A_script_casts_the_crowd_shadow_changes_it_hides_its_receiver_and_switches_the_jump_layer()
    {
        ShadowMgr mgr = ShadowMgr.Instance ?? _scene.Manager();
        mgr.InitShadowShaders();

        _b.Run("""
            crowd = host:AddComponent("CrowdShadowCaster")
            crowd:ConfirmCaster()
            cast = GameObject:Find("CrowdShadowRecvr") ~= nil and 1 or 0
            crowd:SetShadowStrength(0.3)
            crowd:SetCasterEnabled(false)
            crowd:PlayerJumpShadowSwitch(1)
            """);

        // Checked first, so a failed call shows as its script error and not as a wrong value
        // below.
        Assert.Empty(BindingHost.Errors());
        Assert.Equal(1.0, _b.Number("cast"));
        Assert.Equal(0.3f, mgr.GetCaster(ShadowMgr.CrowdCasterName)!.ShadowStrength);
        Assert.False(ShadowMgr.FindAny(ShadowMgr.CrowdReceiverName)!.activeSelf);
        Assert.Equal(ShadowTestScene.TipsLayer, _host.layer);
    }
}
