/*
 * Checks how ShadowMgr builds, updates and drops its two shadows and how CrowdShadowCaster drives
 * the crowd one. The constructor makes the manager and loads its shaders, which both shadows need;
 * the crowd shadow also needs a main camera and a receiver shader requested through ConfirmCaster.
 * Tests find the receiver by name through ShadowMgr.FindAny and read the caster from _mgr.Casters,
 * so repeated calls must still leave a single entry there. Disposing the scene ends each test.
 */
using Engine;

namespace Client.Tests.Render.Shadows;

/// <summary>The role-view and crowd shadows: made once, removed, placed before the main camera, driven by scripts.</summary>
public sealed class RoleViewAndCrowdShadowTests : IDisposable
{
    private readonly ShadowTestScene _scene = new();
    private readonly ShadowMgr _mgr;

    public RoleViewAndCrowdShadowTests()
    {
        _mgr = _scene.Manager();
        _mgr.InitShadowShaders();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Allows a distance of 0.01, because the expected vectors pass through quaternion rotation.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    private GameObject MainCamera(Vector3 position)
    {
        var go = new GameObject("Main Camera");
        go.transform.position = position;
        go.AddComponent<Camera>();
        return go;
    }

    [Fact]
    public void The_role_view_shadow_is_made_once_and_after_removal_again_on_a_new_light_object()
    {
        _mgr.AssignRoleViewShadow(new Vector3(50f, 30f, 0f), 0.6f);
        _mgr.AssignRoleViewShadow(new Vector3(60f, 30f, 0f), 0.4f);

        ShadowCastBase caster = Assert.Single(_mgr.Casters);
        GameObject light = caster.GetCurrentCaster()!;
        Assert.Equal(ShadowMgr.RoleViewCasterName, light.name);
        Assert.Equal(ShadowCastBase.ShadowMapSizeEnum._512x512, caster.Quality);
        // The second call changes the live caster: the new strength and rotation, the pose kept.
        Assert.Equal(0.4f, caster.ShadowStrength);
        Near(Quaternion.Euler(60f, 30f, 0f) * Vector3.forward, light.transform.forward);
        Assert.Equal(ShadowMgr.RoleViewLightPos, light.transform.position);
        var cam = light.GetComponent<Camera>()!;
        Assert.Equal((true, 160f, 500f), (cam.orthographic, cam.orthographicSize, cam.farClipPlane));

        _mgr.RemoveRoleViewShadowCaster();
        Assert.Empty(_mgr.Casters);
        Assert.False(Engine.Object.IsAlive(light));
        // Removing again with nothing left must pass quietly.
        _mgr.RemoveRoleViewShadowCaster();

        // The removed light is not revived: a new object is made, yet at the same fixed position
        // and with the new rotation.
        _mgr.AssignRoleViewShadow(new Vector3(45f, 0f, 0f), 0.5f);
        GameObject again = Assert.Single(_mgr.Casters).GetCurrentCaster()!;
        Assert.NotSame(light, again);
        Assert.Equal(ShadowMgr.RoleViewLightPos, again.transform.position);
        Near(Quaternion.Euler(45f, 0f, 0f) * Vector3.forward, again.transform.forward);
    }

    [Fact]
    public void Without_the_shadow_shaders_neither_shadow_is_made()
    {
        // This manager never ran InitShadowShaders. The main camera is there so that its absence
        // cannot be the reason for the empty list.
        ShadowMgr bare = _scene.Manager("bare");
        MainCamera(Vector3.zero);

        bare.AssignRoleViewShadow(Vector3.zero, 0.5f);
        bare.AssignCrowdShadwoCaster(null, 2000, 1000, 0.5f, 1000f, ["Npc"]);

        Assert.Empty(bare.Casters);
    }

    [Fact]
    public void The_crowd_receiver_and_caster_hang_before_the_main_camera_with_the_record_defaults()
    {
        Vector3 p = new(10f, 20f, 30f);
        GameObject mainCam = MainCamera(p);
        var component = new GameObject("crowd").AddComponent<CrowdShadowCaster>();

        component.ConfirmCaster();
        // The second call must find the shadow already made: one caster, and the receiver shader
        // requested once in the list checked at the end.
        component.ConfirmCaster();

        ShadowCastBase caster = Assert.Single(_mgr.Casters);
        GameObject recv = ShadowMgr.FindAny(ShadowMgr.CrowdReceiverName)!;
        GameObject obj = caster.GetCurrentCaster()!;
        // Turning (0, 0, -3000) by 35° and subtracting it puts the receiver 3000 units along a
        // downward view: from p = (10, 20, 30) to about (10, -1695.7, 2487.5), the 5 units of lift
        // included. The caster's camera hangs 500 above, at y = -1195.7, looking down.
        Vector3 expectedRecv = p - Quaternion.Euler(35f, 0f, 0f) * new Vector3(0f, 0f, -3000f) + new Vector3(0f, 5f, 0f);
        Near(expectedRecv, recv.transform.position);
        Near(Vector3.down, recv.transform.forward);
        Near(new Vector3(2000f, 2000f, 2000f), recv.transform.lossyScale);
        Assert.Equal(2, recv.layer);
        Assert.Equal(4500, recv.GetComponent<Renderer>()!.sharedMaterial!.renderQueue);
        Assert.Equal("Sample/ShadowProjectReceiver", recv.GetComponent<Renderer>()!.sharedMaterial!.shader!.name);
        Near(expectedRecv + new Vector3(0f, 500f, 0f), obj.transform.position);
        Near(Vector3.down, obj.transform.forward);
        Assert.Same(mainCam.transform, recv.transform.parent);
        Assert.Same(mainCam.transform, obj.transform.parent);

        ShadowMgr.ShadowCastData record = _mgr.CrowdRecord!;
        Assert.Equal(ShadowCastBase.ShadowMapSizeEnum._1024x1024, caster.Quality);
        Assert.Equal(new Vector3(0f, 0f, 1000f), record.shadowDataSetting.localOffset);
        // One bit per layer: only the Npc layer is drawn into the shadow.
        Assert.Equal(1 << ShadowTestScene.NpcLayer, record.shadowDataSetting.mask);
        Assert.Equal(0.5f, caster.ShadowStrength);
        var cam = obj.GetComponent<Camera>()!;
        Assert.Equal((true, 1000f, 2000f), (cam.orthographic, cam.orthographicSize, cam.farClipPlane));
        Assert.Equal(["assets/artshader/shader_avatar.vessarn:Model_ShadowReplace", "assets/artshader/shader_avatar.vessarn:ShadowProjector",
            "assets/artshader/shader.vessarn:ShadowProjectReciever"], _scene.Requests);
    }

    /// <summary>
    /// Each row holds a label, the setter, a reader for the value it should change and the expected
    /// value. Expected values are boxed and compared by Equals, so the type must match too: 300f
    /// equals the camera size, the int 300 would not. The size 300.7 loses its fraction.
    /// </summary>
    public static TheoryData<string, Action<CrowdShadowCaster>, Func<ShadowCastBase, Camera, ShadowMgr.ShadowCastData, object>, object> Setters => new()
    {
        { "strength", c => c.SetShadowStrength(0.8f), (s, _, _) => s.ShadowStrength, 0.8f },
        { "size", c => c.SetCasterSize(300.7f), (_, cam, _) => cam.orthographicSize, 300f },
        { "far plane", c => c.SetCasterFarPlane(800f), (_, cam, _) => cam.farClipPlane, 800f },
        { "distance", c => c.SetCasterDistance(250f), (_, _, r) => r.shadowDataSetting.localOffset, new Vector3(0f, 0f, 250f) },
        { "layer", c => c.SetJumpPlayerLayer("Tips"), (_, _, r) => r.shadowDataSetting.mask, 1 << ShadowTestScene.TipsLayer },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_after_the_first_confirm_changes_the_live_crowd_caster(string what, Action<CrowdShadowCaster> set,
        Func<ShadowCastBase, Camera, ShadowMgr.ShadowCastData, object> read, object expected)
    {
        MainCamera(Vector3.zero);
        var component = new GameObject("crowd").AddComponent<CrowdShadowCaster>();
        component.ConfirmCaster();
        ShadowCastBase caster = Assert.Single(_mgr.Casters);
        // Kept from before the setter runs, to show that the update reuses the texture and does
        // not make a new one.
        RenderTexture rt = caster.ShadowTexture!;

        set(component);

        Assert.Same(caster, Assert.Single(_mgr.Casters));
        Camera cam = caster.GetCurrentCaster()!.GetComponent<Camera>()!;
        Assert.True(expected.Equals(read(caster, cam, _mgr.CrowdRecord!)), $"{what}: expected {expected}, got {read(caster, cam, _mgr.CrowdRecord!)}");
        // What the update does not carry stays: texture, material, silhouette shader and the orthographic view.
        Assert.Same(rt, caster.ShadowTexture);
        Assert.NotNull(caster.DrawMat);
        Assert.Equal("Sample/ShadowReplace", caster.ReplaceShader!.name);
        Assert.True(cam.orthographic);
    }

    [Fact]
    public void Confirm_before_the_receiver_shader_arrives_only_asks_and_the_arrival_creates_the_shadow()
    {
        MainCamera(Vector3.zero);
        var component = new GameObject("crowd").AddComponent<CrowdShadowCaster>();
        // Held only now, after the constructor has loaded the manager's own shaders, so the
        // receiver shader is the load left pending.
        _scene.HoldLoads = true;

        component.ConfirmCaster();
        Assert.Empty(_mgr.Casters);
        Assert.Null(ShadowMgr.FindAny(ShadowMgr.CrowdReceiverName));

        _scene.Pending.ForEach(load => load());
        Assert.Single(_mgr.Casters);
    }

    [Fact]
    public void Without_a_main_camera_the_crowd_shadow_is_not_made_and_a_lost_caster_object_is_made_again()
    {
        var component = new GameObject("crowd").AddComponent<CrowdShadowCaster>();
        // Makes nothing and leaves nothing behind that would stop the later call from succeeding.
        component.ConfirmCaster();
        Assert.Empty(_mgr.Casters);

        MainCamera(Vector3.zero);
        component.ConfirmCaster();
        // Disabling the manager destroys the caster's object but leaves the receiver, so the next
        // ConfirmCaster meets half a shadow and must make the caster anew.
        _mgr.enabled = false;
        Assert.NotNull(ShadowMgr.FindAny(ShadowMgr.CrowdReceiverName));
        Assert.Null(ShadowMgr.FindAny(ShadowMgr.CrowdCasterName));
        _mgr.enabled = true;

        component.ConfirmCaster();
        Assert.Equal(ShadowMgr.CrowdCasterName, Assert.Single(_mgr.Casters).GetCurrentCaster()!.name);
    }

    [Fact]
    public void Enabling_hides_and_shows_only_the_receiver_and_the_jump_switch_picks_the_layer()
    {
        var component = new GameObject("crowd").AddComponent<CrowdShadowCaster>();
        component.SetCasterEnabled(false); // nothing to hide yet
        MainCamera(Vector3.zero);
        component.ConfirmCaster();
        GameObject recv = ShadowMgr.FindAny(ShadowMgr.CrowdReceiverName)!;

        component.SetCasterEnabled(false);
        Assert.False(recv.activeSelf);
        // Hiding touches the receiver alone; the caster stays registered and needs no rebuilding
        // when the receiver is shown again.
        Assert.True(_mgr.CheckShadowExist(ShadowMgr.CrowdCasterName));
        // Confirming while hidden must reuse the inactive receiver, which FindAny still finds, and
        // not make a second one.
        component.ConfirmCaster();
        Assert.Same(recv, ShadowMgr.FindAny(ShadowMgr.CrowdReceiverName));
        component.SetCasterEnabled(true);
        Assert.True(recv.activeSelf);

        // 1 selects the Tips layer, 2 puts the object back on layer 0.
        component.PlayerJumpShadowSwitch(1);
        Assert.Equal(ShadowTestScene.TipsLayer, component.gameObject.layer);
        component.PlayerJumpShadowSwitch(2);
        Assert.Equal(0, component.gameObject.layer);
    }
}
