/*
 * Checks what PostProccessingMgr keeps and hands out: quality assets and the effect level, the
 * fading wind factor, the focus players and the depth buffer. Assets come from the rig's memory
 * loader, which calls back at once, so a load has finished when LoadPostProccessingData returns.
 * Each test gets a new rig and thereby a new manager. Log checks clear Debug first, so that only
 * entries of the call under test count.
 */
using Engine;

namespace Client.Tests.Render.Effects;

public sealed class PostProccessingMgrTests : IDisposable
{
    private readonly EffectRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The given number counts from zero, so 2 means L3. A 7 is cut to the highest level with a
    /// warning, while -1 is a valid request to ask the device and gives none. No asset is served
    /// here, which shows that the level is stored even when the load itself fails.
    /// </summary>
    [Theory]
    [InlineData(2, ImgEffLevel.L3, false)]
    [InlineData(0, ImgEffLevel.L1, false)]
    [InlineData(3, ImgEffLevel.L4, false)]
    [InlineData(7, ImgEffLevel.L4, true)]
    [InlineData(-1, ImgEffLevel.L2, false)] // asks the device: the Android stand-in below is an L2 device
    public void The_stored_level_follows_the_script_or_the_device(int given, ImgEffLevel expected, bool warned)
    {
        Services.Device = () => new DeviceProfile(2048, 4, 1700, RuntimePlatform.Android);
        Debug.Clear();
        _rig.Mgr.LoadPostProccessingData("r/", "a", "b", null, given);
        Assert.Equal(expected, _rig.Mgr.GetDeviceEffLv());
        Assert.Equal(warned, Debug.Entries.Any(e => e.Type == LogType.Warning && e.Text.Contains("effect level")));
    }

    /// <summary>
    /// The level index 1 is set only to have a valid level; both assets carry the same values in
    /// all four. The callback comes once, after the second asset, and the second asset is the
    /// current one.
    /// </summary>
    [Fact]
    public void Both_assets_load_in_turn_and_the_callback_signals_the_end_with_null()
    {
        CharacterDisplaySetting a = EffectRig.Setting(), b = EffectRig.Setting(lv => lv.waterSet.initDistortion = 7f);
        _rig.Serve("camA", a);
        _rig.Serve("camB", b);
        var calls = new List<Engine.Object?>();
        _rig.Mgr.LoadPostProccessingData("assets/camera/", "camA", "camB", o => calls.Add(o), 1);

        Assert.Equal(new[] { "assets/camera/camA.vessarn|camA_ImgEffData.asset", "assets/camera/camB.vessarn|camB_ImgEffData.asset" }, _rig.Loads);
        Assert.Equal(new Engine.Object?[] { null }, calls);
        Assert.Same(b, _rig.Mgr.GetCamData());
        Assert.Equal(7f, _rig.Mgr.GetWaterDataSetting()!.initDistortion);
    }

    /// <summary>
    /// The load stops at the first gap: without camA only one request is made, without camB two.
    /// Even when camA was found, no current data is set, since that needs the second asset.
    /// </summary>
    [Theory]
    [InlineData(false, true, "camA", 1)]
    [InlineData(true, false, "camB", 2)]
    public void A_missing_asset_is_logged_and_ends_the_load_without_a_callback(bool serveA, bool serveB, string missing, int loads)
    {
        if (serveA) _rig.Serve("camA", EffectRig.Setting());
        if (serveB) _rig.Serve("camB", EffectRig.Setting());
        Debug.Clear();
        bool called = false;
        _rig.Mgr.LoadPostProccessingData("r/", "camA", "camB", _ => called = true, 0);

        Assert.False(called);
        Assert.Equal(loads, _rig.Loads.Count);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text == PostProccessingMgr.MissingAssetError + missing);
        Assert.Null(_rig.Mgr.GetCamData());
        Assert.Null(_rig.Mgr.GetWaterDataSetting());
    }

    /// <summary>
    /// Lookup by name and current data can differ after this: the name table keeps the first entry
    /// for a key, while GetCamData returns what the last load brought as its second asset.
    /// </summary>
    [Fact]
    public void A_second_load_of_the_same_names_keeps_the_first_assets_but_takes_the_new_second_as_current()
    {
        CharacterDisplaySetting a1 = EffectRig.Setting(), b1 = EffectRig.Setting();
        _rig.Serve("camA", a1);
        _rig.Serve("camB", b1);
        _rig.Mgr.LoadPostProccessingData("r/", "camA", "camB", null, 0);
        CharacterDisplaySetting a2 = EffectRig.Setting(), b2 = EffectRig.Setting();
        _rig.Serve("camA", a2);
        _rig.Serve("camB", b2);
        _rig.Mgr.LoadPostProccessingData("r/", "camA", "camB", null, 0);

        Assert.Same(a1, _rig.Mgr.GetCamDisplaySetting("camA"));
        Assert.Same(b1, _rig.Mgr.GetCamDisplaySetting("camB"));
        Assert.Same(b2, _rig.Mgr.GetCamData());
    }

    /// <summary>
    /// The name is searched for the keys, not the other way round, so a longer object name such as
    /// an anchor's still finds its asset. The order of loading decides, not the position in the
    /// name: camB stands first in the first row, yet camA wins.
    /// </summary>
    [Theory]
    [InlineData("role_camB_camA_anchor", "camA")] // both keys are in the name: the first loaded wins
    [InlineData("xx_camB", "camB")]
    [InlineData("nothing", null)]
    public void A_name_finds_the_first_loaded_key_it_contains(string name, string? expected)
    {
        CharacterDisplaySetting a = EffectRig.Setting(), b = EffectRig.Setting();
        _rig.Serve("camA", a);
        _rig.Serve("camB", b);
        _rig.Mgr.LoadPostProccessingData("r/", "camA", "camB", null, 0);
        CharacterDisplaySetting? found = _rig.Mgr.GetCamDisplaySetting(name);
        Assert.Same(expected switch { "camA" => a, "camB" => b, _ => null }, found);
    }

    /// <summary>
    /// Each level gets a different value, index times 10, so the 20 can only come from index 2.
    /// </summary>
    [Fact]
    public void The_water_record_is_the_one_of_the_stored_level()
    {
        CharacterDisplaySetting s = EffectRig.Setting();
        for (int i = 0; i < 4; i++)
            s.lvSet[i].waterSet.initDistortion = i * 10f;
        _rig.Load(s, 2);
        Assert.Equal(20f, _rig.Mgr.GetWaterDataSetting()!.initDistortion);
    }

    /// <summary>
    /// From 3 down to 1 over 2 seconds is a loss of 1 per second, so steps of 0.5 push 2.5, 2, 1.5
    /// and 1, and the fifth pushes 1 once more. A damp time of 0 pushes 1 at the first step.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f })]
    [InlineData(0f, new[] { 0.5f })]
    public void The_wind_factor_falls_linearly_to_exactly_one_on_every_named_package(float dampTime, float[] steps)
    {
        var pushes = new List<(string Packages, string Property, float Value)>();
        Services.WindFactorSink = (p, prop, v) => pushes.Add((string.Join(",", p), prop, v));
        _rig.Mgr.ImportExtraWindForce("a,b", 3f, dampTime);
        foreach (float dt in steps)
            _rig.Mgr.StepWind(dt);
        // One step after the fade has ended. It must push nothing, as the expected lists hold no
        // value for it.
        _rig.Mgr.StepWind(0.5f);

        Assert.All(pushes, p => Assert.Equal(("a,b", PostProccessingMgr.WindFactorProperty), (p.Packages, p.Property)));
        float[] values = pushes.Select(p => p.Value).ToArray();
        if (dampTime > 0f)
            Assert.Equal(new[] { 2.5f, 2f, 1.5f, 1f, 1f }, values.Select(v => MathF.Round(v, 4)));
        else
            Assert.Equal(new[] { 1f }, values);
        // Checked without rounding, because the factor must end at exactly 1 and not just near it.
        Assert.Equal(1f, values[^1]);
    }

    /// <summary>
    /// The object passed for removal is a third one named hero, so the match is by name and not by
    /// reference. The second hero was applied twice, yet one removal leaves no entry of it.
    /// </summary>
    [Fact]
    public void Removing_a_focus_player_by_name_takes_the_later_of_two_namesakes()
    {
        GameObject first = new("hero"), second = new("hero"), other = new("npc");
        _rig.Mgr.ApplyFocusPlayer(first);
        _rig.Mgr.ApplyFocusPlayer(other);
        _rig.Mgr.ApplyFocusPlayer(second);
        _rig.Mgr.ApplyFocusPlayer(second);
        _rig.Mgr.RemoveFocusPlayer(new GameObject("hero"));
        Assert.Equal(new[] { first, other }, _rig.Mgr.FocusPlayers);

        // An inactive player stays in the list but is passed over, so the next active one is
        // returned.
        first.SetActive(false);
        Assert.Same(other, _rig.Mgr.GetFocusPlayer());
    }

    /// <summary>
    /// A null camera creates no buffer. At an unchanged size the same texture is used again, so a
    /// reference to it stays good between frames; after a change of resolution the next render
    /// brings a buffer of the new size.
    /// </summary>
    [Fact]
    public void The_depth_camera_is_guarded_against_none_and_follows_the_screen_size()
    {
        _rig.Mgr.DepthCamRender(null);
        Assert.Null(_rig.Mgr.GetDepthBuffer());

        var cam = new GameObject("c").AddComponent<Camera>();
        cam.enabled = false;
        _rig.Mgr.DepthCamRender(cam);
        RenderTexture first = _rig.Mgr.GetDepthBuffer()!;
        Assert.Equal((Screen.width, Screen.height), (first.width, first.height));
        _rig.Mgr.DepthCamRender(cam);
        Assert.Same(first, _rig.Mgr.GetDepthBuffer());

        Screen.SetResolution(640, 360, false);
        _rig.Mgr.DepthCamRender(cam);
        Assert.Equal((640, 360), (_rig.Mgr.GetDepthBuffer()!.width, _rig.Mgr.GetDepthBuffer()!.height));
    }
}
