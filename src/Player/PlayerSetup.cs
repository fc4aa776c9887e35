using Client;
using Engine;

namespace Player;

/// <summary>What the player tells the engine before the first frame: folders, platform, and the first scene.</summary>
public static class PlayerSetup
{
    public static void Configure(PlayerOptions options)
    {
        Directory.CreateDirectory(options.DataFolder);
        Application.dataPath = options.PackagedFolder;
        Application.streamingAssetsPath = options.PackagedFolder;
        Application.persistentDataPath = Path.Combine(options.DataFolder, "persistent");
        Application.temporaryCachePath = Path.Combine(options.DataFolder, "cache");
        // "desktop" keeps the engine's default: the desktop platform of this operating system.
        if (options.Platform == "android")
            Application.platform = RuntimePlatform.Android;
        Resources.Root = options.BuiltinFolder;
        SceneManager.BuiltInSceneFolder = Path.Combine(options.BuiltinFolder, "scenes");
        ClientBoot.Configure(options.DataFolder, options.Shell);
        ScriptServers.Install(options);
        ServerListSignature.KeyFile = options.UpdateKey;

        RenderAssets.Register();
        FontAssets.Register();
        AnimationAssets.Register();
        AudioAssets.Register();
        GPUSkinningAnimationAsset.Register();
        SampleGame.SampleComponents.Register();
    }

    /// <summary>Loads the first scene; a missing one is logged and the window keeps running with nothing in it.</summary>
    public static void StartFirstScene(PlayerOptions options)
    {
        SceneManager.sceneLoaded += (scene, _) => Debug.Log($"scene {scene.name} started");
        if (!SceneManager.HasScene(options.FirstScene))
        {
            Debug.LogError($"the first scene '{options.FirstScene}' is not in {SceneManager.BuiltInSceneFolder}");
            return;
        }
        SceneManager.LoadScene(options.FirstScene);
    }
}
