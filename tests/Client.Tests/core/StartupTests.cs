/*
 * Boots the full and the mini client frame by frame and checks the order of the steps, the objects
 * they leave behind and the state they pass on. The boot tests pack a scene bundle, load a first
 * scene through Boot and step on from there. StartupTrace lists the steps in order, and a test
 * clears it to look at one stretch alone. The mini client runs through LG, whose form the helpers
 * Type, Press and Hints operate. The last tests cover the single instances of the skinning manager
 * and the set-up done by ClientBoot.
 */
using Engine;

namespace Client.Tests.Core;

/// <summary>Start-up of the full and the mini client over the repository's first scenes, templates and the scene
/// "Start", with the scene bundles built the way the content tool packs them.</summary>
public sealed class StartupTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly ClientTestEnvironment _env = new();

    public StartupTests()
    {
        Resources.Root = RepositoryContent.Builtin;
        SceneManager.BuiltInSceneFolder = RepositoryContent.BuiltinScenes;
    }

    public void Dispose()
    {
        // Static state that would otherwise carry over into other tests.
        SceneManager.BuiltInSceneFolder = null;
        _env.Dispose();
    }

    /// <summary>Packs content/scenes/Start.json into a scene bundle at the packaged path and lists it (or only packs it).</summary>
    private void PackStartScene(string bundlePath, bool listed = true)
    {
        // The path depends on the client under test: the full one looks for Scene.vessarn, the
        // mini one for resources/scene.vessarn.
        var writer = new AssetBundleWriter(bundlePath);
        writer.AddText("Assets/Scenes/Start.json", AssetTypeRegistry.SceneType, RepositoryContent.Scene("Start"));
        writer.WriteTo(_env.Packaged + "/" + bundlePath);
        // Unlisted, the bundle file is still on disk but the list is empty, which lets a test show
        // that being present is not enough for the mini client to enter.
        if (listed)
            _env.WritePackagedList((bundlePath, "00000000000000000000000000000000", 1));
        else
            _env.WritePackagedList("");
    }

    private static void Run(float seconds)
    {
        // The margin absorbs the rounding in the summed float, so that Run(0.2f) takes ten frames
        // and not an eleventh.
        for (float t = 0; t < seconds - 1e-4f; t += Frame)
            Runtime.Step(Frame);
    }

    private static void Boot(string firstScene)
    {
        // Brings up the first scene only. The change to Start needs a further frame, which the
        // test steps itself.
        SceneManager.LoadScene(firstScene);
        Runtime.Step(Frame);
    }

    private static GameObject ManagerObject => GameManager.GetInstance()!.gameObject;

    /// <summary>
    /// Keeps the order of the components on the object, which the tests use to tell which start-up
    /// stage ran first.
    /// </summary>
    private static string[] ComponentNames(GameObject go) => go.GetComponents<Component>().Select(c => c.GetType().Name).ToArray();

    // ---- full client ----

    [Fact]
    public void The_full_client_boots_through_Starter_into_Start_in_order()
    {
        PackStartScene("Scene.vessarn");
        // Makes sure that the manager checked below comes from this boot.
        Assert.Null(GameManager.GetInstance());
        Boot(ClientBoot.FullClientScene);
        // Boot has run the Starter, which asked for Start; this frame brings Start up together
        // with its modules.
        Runtime.Step(Frame);

        // ResourceManager.Init is expected twice: once under Starter, before Start is loaded, and
        // again inside GameManager.StartGame.
        Assert.Equal(
        [
            "Starter.Start", "ResourceManager.Init",
            "GlobalObject.Init", "GameManager.StartGame", "ResourceManager.Init", "ResourceManager.InitLoader",
            "ResourceManager.InitFont", "ResourceManager.InitShader", "LuaStack.Init",
            "GameManager: rendering managers added",
        ], StartupTrace.Steps);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        // The Lua host adds its scheduler when it starts, so the start modules ran before the rendering managers.
        Assert.Equal(
            ["Transform", "GameManager", "AssetBundleModule", "LuaLooper", "ShadowMgr", "GPUSkinningPlayerMonoManager", "PostProccessingMgr", "GPUInstancingMgr"],
            ComponentNames(ManagerObject));
        Assert.True(ManagerObject.CompareTag("GameManager"));
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(48, GameManager.GetInstance()!.GetEngineVersion());
        // The start scene carries a shadow manager of its own (the showcase's caster); made after the game
        // manager's, it is the instance.
        Assert.NotNull(ManagerObject.GetComponent<ShadowMgr>());
        Assert.Same(GameObject.Find("ShadowMgr")?.GetComponent<ShadowMgr>(), ShadowMgr.Instance);
        Assert.Same(ManagerObject.GetComponent<GPUSkinningPlayerMonoManager>(), GPUSkinningPlayerMonoManager.Instance);
        Assert.Same(ManagerObject.GetComponent<PostProccessingMgr>(), PostProccessingMgr.Instance);
        Assert.Same(ManagerObject.GetComponent<GPUInstancingMgr>(), GPUInstancingMgr.Instance);
        Assert.Equal(1, LuaStack.Instance.InitCount);
        // The Instance getter makes an object of this name when there is no skinning manager. Its
        // absence shows that the component on the game manager was used instead.
        Assert.Null(GameObject.Find("GPUSkinningMgr"));
    }

    [Fact]
    public void The_scene_cache_holds_the_cameras_the_controller_and_the_canvas_children()
    {
        PackStartScene("Scene.vessarn");
        Boot(ClientBoot.FullClientScene);
        Runtime.Step(Frame);

        GlobalObject g = GlobalObject.Instance;
        Assert.NotNull(g.MainCamera);
        Assert.True(g.MainCamera!.CompareTag("MainCamera"));
        Assert.Same(g.MainCamera.GetComponent<CameraController>(), g.CameraCtrl);
        Assert.NotNull(g.CameraCtrl);
        Assert.NotNull(g.UICamera);
        Assert.True(g.UICamera!.CompareTag("UICamera"));
        Assert.Equal("Headwears", g.Headwears!.name);
        Assert.Equal("MainUI", g.MainUI!.name);
        Assert.Same(GameObject.FindWithTag("MainCanvas"), g.Headwears.transform.parent!.gameObject);
        Assert.NotNull(GameObject.FindWithTag("MainCanvas")!.transform.Find("AlertCanvas"));
        // Both rendering managers must work with the very camera that the scene cache holds.
        Assert.Same(g.MainCamera, GPUSkinningPlayerMonoManager.Instance!.mainCamera);
        Assert.Same(g.MainCamera, GPUInstancingMgr.Instance!.mainCamera);
        // A layer mask with only bit 2 set, that is the value 4.
        Assert.Equal(1 << 2, (int)GPUInstancingMgr.Instance.castMask);
    }

    [Fact]
    public void The_first_scene_and_its_scene_bundle_go_once_Start_is_up()
    {
        PackStartScene("Scene.vessarn");
        Boot(ClientBoot.FullClientScene);
        // The Starter is still alive after the first frame; the next one replaces its scene and
        // takes it away.
        Assert.Single(Engine.Object.FindObjectsOfType<Starter>());
        Runtime.Step(Frame);

        // With no Start.json in the built-in folder, the scene can only have come from the bundle.
        Assert.False(File.Exists(Path.Combine(RepositoryContent.BuiltinScenes, "Start.json")));
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.Empty(Engine.Object.FindObjectsOfType<Starter>());
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.NotNull(GameManager.GetInstance());
    }

    [Fact]
    public void Without_a_scene_bundle_Starter_still_asks_for_Start()
    {
        // The empty list leaves no scene bundle to find. A folder of the test's own, holding
        // Launch and Start side by side, gives the scene another source, so reaching Start proves
        // that Starter asks for it anyway.
        _env.WritePackagedList("");
        string scenes = _env.Root + "/scenes";
        Directory.CreateDirectory(scenes);
        File.Copy(Path.Combine(RepositoryContent.BuiltinScenes, "Launch.json"), scenes + "/Launch.json");
        File.WriteAllText(scenes + "/Start.json", RepositoryContent.Scene("Start"));
        SceneManager.BuiltInSceneFolder = scenes;

        Boot(ClientBoot.FullClientScene);
        Runtime.Step(Frame);

        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameManager.GetInstance());
    }

    [Fact]
    public void Quit_pause_and_focus_reach_the_Lua_host()
    {
        PackStartScene("Scene.vessarn");
        Boot(ClientBoot.FullClientScene);
        Runtime.Step(Frame);
        Assert.NotEqual(IntPtr.Zero, LuaStack.state);
        // Each callback logs a word of its own, by which the filter below picks its line out of
        // the log. The pause and focus callbacks also log their argument, to show that the value
        // gets through to Lua.
        Platform.Lua.Quill.luaS_executestring(LuaStack.state,
            "RegisterApplicationPause(function(p) LogLua('pause ' .. tostring(p)) end) " +
            "RegisterApplicationFocus(function(f) LogLua('focus ' .. tostring(f)) end) " +
            "RegisterEndGame(function() LogLua('end game') end)");
        Debug.Clear();

        Runtime.Pause(true);
        Runtime.Focus(false);
        Runtime.Quit();

        string[] heard = Debug.Entries.Select(e => e.Text).Where(t => t.Contains("]pause") || t.Contains("]focus") || t.Contains("]end game")).ToArray();
        Assert.Equal(3, heard.Length);
        // LogLua puts a prefix ending in "]" before the text and a comma, a space and two line
        // feeds after it. Only the end is compared, so the prefix may vary.
        Assert.EndsWith("]pause true, \n\n", heard[0]);
        Assert.EndsWith("]focus false, \n\n", heard[1]);
        Assert.EndsWith("]end game, \n\n", heard[2]);
    }

    [Fact]
    public void RestartGame_rebuilds_the_loader_and_restarts_the_host_without_rereading_the_roots()
    {
        PackStartScene("Scene.vessarn");
        Boot(ClientBoot.FullClientScene);
        Runtime.Step(Frame);
        StartupTrace.Clear();

        GameManager.GetInstance()!.RestartGame();

        // Neither StartGame nor ResourceManager.Init appears, so the roots and the packaged list
        // stay as they were read. The old loader goes first, the new one is built with its fonts
        // and shaders, and only then does the Lua host drop its bundles and start again.
        Assert.Equal(
        [
            "GameManager.RestartGame", "ResourceManager.DestroyAssetBundleModule", "ResourceManager.InitLoader",
            "ResourceManager.InitFont", "ResourceManager.InitShader", "LuaStack.unloadAssetBundle", "LuaStack.Init",
        ], StartupTrace.Steps);
        // One from the boot and one from the restart.
        Assert.Equal(2, LuaStack.Instance.InitCount);
    }

    [Fact]
    public void StartGame_called_again_runs_the_same_steps()
    {
        PackStartScene("Scene.vessarn");
        Boot(ClientBoot.FullClientScene);
        Runtime.Step(Frame);
        // Copied before StartGame runs Init over the map again, so the comparison below is against
        // the earlier keys.
        var firstMap = ResourceManager.GetInstance().localResMap.Keys.ToArray();
        StartupTrace.Clear();

        GameManager.GetInstance()!.StartGame();

        Assert.Equal(
        [
            "GameManager.StartGame", "ResourceManager.Init", "ResourceManager.InitLoader", "ResourceManager.InitFont",
            "ResourceManager.InitShader", "LuaStack.Init",
        ], StartupTrace.Steps);
        Assert.Equal(firstMap, ResourceManager.GetInstance().localResMap.Keys.ToArray());
    }

    // ---- mini client ----

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2400, 1080, 1.25f)]
    [InlineData(1024, 768, 1.3333334f)]
    [InlineData(720, 1280, 3.1604938f)]
    [InlineData(0, 720, 1f)]
    public void The_background_covers_a_1280_by_720_design(int width, int height, float scale)
    {
        // The factor is the screen's aspect ratio divided by 1280/720, or the inverse where that
        // is below 1. So 2400/1080 = 2.2222 over 1.7778 gives 1.25, while 1024/768 = 1.3333 gives
        // 0.75 and thus 1.3333. A width of 0 gives 1.
        Assert.Equal(scale, LG.BackgroundScale(width, height), 4);
    }

    [Fact]
    public void The_mini_client_shows_its_splash_for_2_s_then_its_form_both_scaled()
    {
        // Set before the boot, because the splash is scaled when it is made: 2400 by 1080 gives
        // 1.25.
        Screen.SetResolution(2400, 1080, false);
        Boot(ClientBoot.MiniClientScene);
        Runtime.Step(Frame);
        LG lg = Engine.Object.FindObjectOfType<LG>()!;

        Assert.NotNull(lg.Splash);
        Assert.Same(lg.transform, lg.Splash!.transform.parent);
        AssertScale(1.25f, lg.Splash.transform.Find("BG")!.localScale);
        Assert.Null(lg.Form);

        // Two frames have passed already, so this reaches about 1.94 s, just short of the 2 s
        // limit. The next 0.2 s goes past it.
        Run(1.9f);
        Assert.Null(lg.Form);
        Run(0.2f);
        Assert.Null(lg.Splash);
        Assert.NotNull(lg.Form);
        AssertScale(1.25f, lg.Form!.transform.Find("BG")!.localScale);
        Assert.False(lg.Form.transform.Find("NA/tp")!.gameObject.activeSelf);
        Assert.False(lg.Form.transform.Find("PA/tp")!.gameObject.activeSelf);
        Assert.NotNull(lg.Form.transform.Find("LG")!.GetComponent<Button>());
    }

    private static void AssertScale(float expected, Vector3 scale)
    {
        Assert.Equal(expected, scale.x, 4);
        Assert.Equal(expected, scale.y, 4);
        Assert.Equal(expected, scale.z, 4);
    }

    private LG ShowForm()
    {
        Boot(ClientBoot.MiniClientScene);
        // Goes past the 2 s splash, so that Form is set. Type, Press and Hints all need the form
        // to be there.
        Run(2.1f);
        return Engine.Object.FindObjectOfType<LG>()!;
    }

    private static void Type(LG lg, string name, string password)
    {
        lg.Form!.transform.Find("NA/i")!.GetComponent<InputField>()!.text = name;
        lg.Form.transform.Find("PA/i")!.GetComponent<InputField>()!.text = password;
    }

    private static void Press(LG lg) => lg.Form!.transform.Find("LG")!.GetComponent<Button>()!.Press();

    private static (bool Name, bool Password) Hints(LG lg) =>
        (lg.Form!.transform.Find("NA/tp")!.gameObject.activeSelf, lg.Form.transform.Find("PA/tp")!.gameObject.activeSelf);

    [Theory]
    [InlineData("", "", true, false)]
    [InlineData("", "secret", true, false)]
    [InlineData("hero", "", false, true)]
    public void An_empty_field_only_shows_its_hint(string name, string password, bool nameHint, bool passwordHint)
    {
        PackStartScene("resources/scene.vessarn");
        LG lg = ShowForm();
        Type(lg, name, password);
        // Cleared after the boot, so that the empty log asserted below speaks for the press alone.
        Debug.Clear();

        Press(lg);

        // The name is checked first and the check ends there: with both fields empty only the name
        // hint appears.
        Assert.Equal((nameHint, passwordHint), Hints(lg));
        // A refused press must not switch the resource manager to mini mode, since that flag
        // changes which script bundles are chosen.
        Assert.False(ResourceManager.mini);
        Assert.DoesNotContain("LG.Enter", StartupTrace.Steps);
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void A_hint_once_shown_stays()
    {
        PackStartScene("resources/scene.vessarn", listed: false);
        LG lg = ShowForm();
        // Both fields are still empty, which brings up the name hint. The second press has a name
        // but no password and adds the other hint without hiding the first.
        Press(lg);
        Type(lg, "hero", "");
        Press(lg);
        Assert.Equal((true, true), Hints(lg));
    }

    [Fact]
    public void The_mini_client_enters_Start_and_shows_its_overlay_before_the_start_modules()
    {
        PackStartScene("resources/scene.vessarn");
        LG lg = ShowForm();
        Type(lg, "hero", "secret");
        StartupTrace.Clear();

        Press(lg);
        // The flag is set within the press itself, before the frame that changes the scene, so the
        // start modules of the new scene already see it.
        Assert.True(ResourceManager.mini);
        Runtime.Step(Frame);

        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        // StartGame is still missing and the Lua host has not been started. The overlay goes up in
        // this frame and the start modules run in the next one.
        Assert.Equal(["LG.Enter", "ResourceManager.Init", "GlobalObject.Init", "GameManager: rendering managers added"], StartupTrace.Steps);
        GameObject overlay = GameManager.GetInstance()!.Loading!;
        Assert.Same(GameObject.FindWithTag("MainCanvas")!.transform.Find("AlertCanvas"), overlay.transform.parent);
        Assert.Equal("正在进入游戏中", overlay.transform.Find("tip")!.GetComponent<Text>()!.text);
        Assert.Equal(0, LuaStack.Instance.InitCount);

        Runtime.Step(Frame);
        Assert.Equal(
        [
            "LG.Enter", "ResourceManager.Init", "GlobalObject.Init", "GameManager: rendering managers added",
            "GameManager.StartGame", "ResourceManager.Init", "ResourceManager.InitLoader", "ResourceManager.InitFont",
            "ResourceManager.InitShader", "LuaStack.Init",
        ], StartupTrace.Steps);
        // The rendering managers come before AssetBundleModule and LuaLooper here, the reverse of
        // the full client, because the start modules run a frame later.
        Assert.Equal(
            ["Transform", "GameManager", "ShadowMgr", "GPUSkinningPlayerMonoManager", "PostProccessingMgr", "GPUInstancingMgr", "AssetBundleModule", "LuaLooper"],
            ComponentNames(ManagerObject));
        // The overlay is one frame old, so this takes it to about 2.82 s, and the next 0.2 s to
        // about 3.02 s. Its removal has to fall in between.
        Run(2.8f);
        Assert.True(overlay);
        Run(0.2f);
        // The local variable still holds its reference; a destroyed engine object converts to
        // false, which is what this tests.
        Assert.False(overlay);
        Assert.Null(GameManager.GetInstance()!.Loading);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void The_name_and_password_are_never_logged()
    {
        PackStartScene("resources/scene.vessarn");
        LG lg = ShowForm();
        Type(lg, "hero-name-7", "pa55-word-9");
        Press(lg);
        // Long enough to cover the change to Start, the start modules and the end of the overlay.
        Run(4f);

        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains("hero-name-7") || e.Text.Contains("pa55-word-9"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_press_after_success_does_nothing(bool bundleListed)
    {
        PackStartScene("resources/scene.vessarn", bundleListed);
        LG lg = ShowForm();
        Type(lg, "hero", "secret");
        StartupTrace.Clear();

        // Both presses fall before the next frame, while the form is still there, so the second
        // one has to be stopped by LG itself and not by the scene change.
        Press(lg);
        Press(lg);

        Assert.Equal(1, StartupTrace.Steps.Count(s => s == "LG.Enter"));
        Assert.Equal(1, StartupTrace.Steps.Count(s => s == "ResourceManager.Init"));
        Runtime.Step(Frame);
        // Without a listed bundle the client stays in its first scene with the form open. The
        // press was accepted all the same, so a third one in a later frame must be ignored too.
        Assert.Equal(bundleListed ? "Start" : "LaunchMini", SceneManager.GetActiveScene().name);
        if (!bundleListed)
        {
            Press(lg);
            Assert.Equal(1, StartupTrace.Steps.Count(s => s == "LG.Enter"));
            Assert.NotNull(lg.Form);
        }
    }

    // ---- the rendering managers' single instances ----

    [Fact]
    public void The_skinning_manager_is_made_on_demand_and_gone_for_good_once_destroyed()
    {
        // There is no manager in the scene, so reading Instance creates an object to carry one.
        // The second read must return that same manager.
        GPUSkinningPlayerMonoManager made = GPUSkinningPlayerMonoManager.Instance!;
        Assert.Equal("GPUSkinningMgr", made.gameObject.name);
        Assert.Same(made, GPUSkinningPlayerMonoManager.Instance);

        Engine.Object.DestroyImmediate(made.gameObject);
        // Once the manager has been destroyed the getter answers null and makes no new one. It is
        // read twice to show that the first null does not open the way for another creation.
        Assert.Null(GPUSkinningPlayerMonoManager.Instance);
        Assert.Null(GPUSkinningPlayerMonoManager.Instance);
        Assert.Empty(Engine.Object.FindObjectsOfType<GPUSkinningPlayerMonoManager>());
    }

    [Fact]
    public void Unloading_a_package_recycles_and_destroys_only_that_package()
    {
        var manager = new GameObject("m").AddComponent<GPUSkinningPlayerMonoManager>();
        var hero = new GPUSkinningPlayerResources();
        var other = new GPUSkinningPlayerResources();
        manager.AddInstancePackage("hero", hero);
        manager.AddInstancePackage("other", other);

        manager.UnloadInstancePackage("hero");
        // An unknown name and null are both accepted without an exception and leave the other
        // package in place.
        manager.UnloadInstancePackage("missing");
        manager.UnloadInstancePackage(null);

        Assert.True(hero.isRecycle);
        Assert.True(hero.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Equal(["other"], manager.Packages.Keys);
    }

    [Fact]
    public void ClientBoot_points_the_app_private_root_under_the_data_folder()
    {
        // Configure must come before Init, because Init builds dllPath from the prefix and the
        // package name set here.
        var shell = ClientBoot.Configure(_env.Root + "/data", new Platform.Java.JavaShellSettings { PackageName = "com.x.y" });
        ResourceManager.GetInstance().Init();
        Assert.Equal(_env.Root + "/data/app-private/com.x.y/files/", ResourceManager.GetInstance().dllPath);
        Assert.Same(shell, JavaBridge.Shell);
        Assert.Equal("Launch", ClientBoot.FirstScene(false));
        Assert.Equal("LaunchMini", ClientBoot.FirstScene(true));
    }
}
