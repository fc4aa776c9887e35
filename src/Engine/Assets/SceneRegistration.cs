namespace Engine;

/// <summary>Hands the scenes of loaded bundles to the scene manager and takes them back on unload.</summary>
internal static class SceneRegistration
{
    public static void Register(string sceneName, Func<string> json) => SceneManager.RegisterScene(sceneName, json);

    public static void Unregister(string sceneName) => SceneManager.UnregisterScene(sceneName);
}
