namespace Engine;

/// <summary>
/// Loads and keeps the scenes.
/// <para>
/// Sources, looked up by scene name when a load is asked for: scenes registered with <see cref="RegisterScene"/>
/// (the asset-bundle code registers the scenes of a loaded scene bundle), then the built-in folder
/// <see cref="BuiltInSceneFolder"/>, which holds one file "&lt;name&gt;.json" per scene. The text is our scene format
/// (see <see cref="SceneLoader"/>). An unknown name logs an error when the load is asked for, and nothing changes.
/// </para>
/// <para>
/// Timing. <see cref="LoadScene(string, LoadSceneMode)"/> takes effect at the end of the current frame, after the
/// deferred destruction (called between frames: at the end of the next frame). In single mode every object of the
/// loaded scenes is destroyed then (OnDisable, OnDestroy), except those kept by
/// <see cref="Object.DontDestroyOnLoad"/>; then the new scene is built and becomes active: its objects wake
/// (Awake, OnEnable, in file order) right there, <see cref="sceneLoaded"/> is raised after them, and their Start
/// comes at the start of the next frame. <see cref="LoadSceneAsync"/> does the same no earlier than the end of the
/// frame after the one it was asked in, and only once <see cref="AsyncOperation.allowSceneActivation"/> is true
/// (progress waits at 0.9 until then); its operation is done right after the build. A scene text that cannot be
/// read logs an error and leaves the current scenes in place.
/// </para>
/// Objects created outside any load belong to the active scene; at start and after <see cref="Runtime.Reset"/>
/// that is an empty scene named "Untitled".
/// </summary>
public static class SceneManager
{
    private sealed class PendingLoad
    {
        public required string Name;
        public required LoadSceneMode Mode;
        public AsyncOperation? Operation;
        public int RequestSerial;
    }

    private static readonly List<SceneData> s_loaded = new();
    private static readonly Dictionary<string, Func<string>> s_registered = new(StringComparer.Ordinal);
    private static readonly List<PendingLoad> s_pending = new();
    private static SceneData s_active = NewUntitled();
    private static SceneData? s_dontDestroy;

    /// <summary>Raised after a scene has been built and its objects woke, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The folder of built-in scene files ("&lt;name&gt;.json"); null for none.</summary>
    public static string? BuiltInSceneFolder { get; set; }

    internal static SceneData ActiveSceneData => s_active;

    /// <summary>The number of loaded scenes (the scene of kept objects not counted).</summary>
    public static int sceneCount => s_loaded.Count;

    public static Scene GetActiveScene() => new(s_active);

    public static Scene GetSceneAt(int index) =>
        index >= 0 && index < s_loaded.Count ? new Scene(s_loaded[index]) : default;

    /// <summary>The loaded scene of that name, or an invalid scene.</summary>
    public static Scene GetSceneByName(string name)
    {
        SceneData? data = s_loaded.Find(s => s.Name == name);
        return data == null ? default : new Scene(data);
    }

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        SceneData? data = scene.Data;
        if (data == null || !s_loaded.Contains(data)) return false;
        SetActive(data);
        return true;
    }

    /// <summary>Makes a scene loadable by name; the text is asked for when the scene is built.</summary>
    public static void RegisterScene(string name, Func<string> json)
    {
        if (string.IsNullOrEmpty(name) || json == null) return;
        s_registered[name] = json;
    }

    public static void UnregisterScene(string name)
    {
        if (name != null) s_registered.Remove(name);
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public static bool HasScene(string name) => s_registered.ContainsKey(name) || BuiltInFile(name) != null;

    public static void LoadScene(string sceneName) => LoadScene(sceneName, LoadSceneMode.Single);

    /// <summary>Asks for a scene load at the end of this frame (see the class comment).</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode)
    {
        if (!CheckKnown(sceneName)) return;
        s_pending.Add(new PendingLoad { Name = sceneName, Mode = mode, RequestSerial = -1 });
    }

    public static AsyncOperation? LoadSceneAsync(string sceneName) => LoadSceneAsync(sceneName, LoadSceneMode.Single);

    /// <summary>Asks for a scene load no earlier than the end of the next frame; null for an unknown scene.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        if (!CheckKnown(sceneName)) return null;
        var op = new AsyncOperation();
        s_pending.Add(new PendingLoad { Name = sceneName, Mode = mode, Operation = op, RequestSerial = Runtime.FrameSerial });
        return op;
    }

    /// <summary>Destroys the objects of a loaded scene at the end of the frame and drops the scene.</summary>
    public static AsyncOperation? UnloadSceneAsync(string sceneName)
    {
        SceneData? data = s_loaded.Find(s => s.Name == sceneName);
        if (data == null)
        {
            Debug.LogError($"Scene '{sceneName}' cannot be unloaded: it is not loaded.");
            return null;
        }
        var op = new AsyncOperation();
        Runtime.AddFrameHook(FramePhase.EndOfFrame, UnloadOnce);
        return op;

        void UnloadOnce()
        {
            Runtime.RemoveFrameHook(FramePhase.EndOfFrame, UnloadOnce);
            Unload(data);
            op.Complete();
        }
    }

    private static bool CheckKnown(string sceneName)
    {
        if (!string.IsNullOrEmpty(sceneName) && HasScene(sceneName)) return true;
        Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been registered and is not among the built-in scenes.");
        return false;
    }

    private static string? BuiltInFile(string name)
    {
        if (string.IsNullOrEmpty(BuiltInSceneFolder) || string.IsNullOrEmpty(name)) return null;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        string file = Path.Combine(BuiltInSceneFolder, name + ".json");
        return File.Exists(file) ? file : null;
    }

    /// <summary>Carries out the loads that are due (called by the frame loop at the end of each frame).</summary>
    internal static void ProcessPendingLoads()
    {
        if (s_pending.Count == 0) return;
        foreach (PendingLoad load in s_pending.ToArray())
        {
            if (load.Operation != null)
            {
                if (Runtime.FrameSerial <= load.RequestSerial) continue;
                if (!load.Operation.allowSceneActivation)
                {
                    load.Operation.ReportProgress(0.9f);
                    continue;
                }
            }
            s_pending.Remove(load);
            Load(load);
        }
    }

    private static void Load(PendingLoad load)
    {
        string? json = ReadSource(load.Name);
        SceneDocument? document = json == null ? null : SceneDocument.Parse(json, "scene '" + load.Name + "'");
        if (document == null)
        {
            load.Operation?.Complete();
            return;
        }
        var scene = new SceneData(load.Name, load.Name) { IsLoaded = true };
        s_loaded.Add(scene);
        if (load.Mode == LoadSceneMode.Single)
        {
            // The new scene is active before the old ones go, so that objects made by their OnDestroy land in it.
            SetActive(scene);
            foreach (SceneData old in s_loaded.ToArray())
                if (old != scene) Unload(old);
        }
        SceneLoader.BuildInto(document, scene);
        Time.LevelLoadTime = Time.TimeDouble;
        try
        {
            sceneLoaded?.Invoke(new Scene(scene), load.Mode);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        load.Operation?.Complete();
    }

    private static string? ReadSource(string name)
    {
        try
        {
            if (s_registered.TryGetValue(name, out Func<string>? source)) return source();
            string? file = BuiltInFile(name);
            if (file != null) return File.ReadAllText(file);
            Debug.LogError($"Scene '{name}' couldn't be loaded: its source has gone.");
            return null;
        }
        catch (Exception e)
        {
            Debug.LogError($"Scene '{name}' couldn't be read: {e.Message}");
            return null;
        }
    }

    private static void Unload(SceneData scene)
    {
        foreach (GameObject root in scene.Roots.ToArray()) Destruction.DestroyNow(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        s_loaded.Remove(scene);
        if (s_active == scene)
        {
            SceneData next = s_loaded.Count > 0 ? s_loaded[0] : NewUntitled();
            if (s_loaded.Count == 0) s_loaded.Add(next);
            SetActive(next);
        }
        try
        {
            sceneUnloaded?.Invoke(new Scene(scene));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void SetActive(SceneData scene)
    {
        if (s_active == scene) return;
        SceneData old = s_active;
        s_active = scene;
        try
        {
            activeSceneChanged?.Invoke(new Scene(old), new Scene(scene));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static SceneData NewUntitled()
    {
        var scene = new SceneData("Untitled", "") { IsLoaded = true };
        s_loaded.Add(scene);
        return scene;
    }

    /// <summary>Moves a root object (and its tree) into the scene that single loads leave alone.</summary>
    internal static void MoveToDontDestroyOnLoad(GameObject root)
    {
        if (root.transform._parent != null || root._isTemplate) return;
        s_dontDestroy ??= new SceneData("DontDestroyOnLoad", "") { IsLoaded = true };
        if (root._scene == s_dontDestroy) return;
        root._scene?.RemoveRoot(root);
        s_dontDestroy.AddRoot(root);
    }

    /// <summary>Every object of the loaded scenes (kept objects last), depth first; inactive subtrees only when asked.</summary>
    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (SceneData scene in ScenesWithKept())
        {
            foreach (GameObject root in scene.Roots.ToArray())
            {
                foreach (GameObject go in root.Descendants(includeInactive)) yield return go;
            }
        }
    }

    internal static IEnumerable<Object> FindObjects(Type type, bool includeInactive, bool firstOnly)
    {
        bool wantsObjects = type.IsAssignableFrom(typeof(GameObject));
        foreach (GameObject go in AllObjects(includeInactive))
        {
            if (wantsObjects)
            {
                yield return go;
                if (firstOnly) yield break;
            }
            foreach (Component c in go._components)
            {
                if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
                yield return c;
                if (firstOnly) yield break;
            }
        }
    }

    private static IEnumerable<SceneData> ScenesWithKept()
    {
        foreach (SceneData s in s_loaded.ToArray()) yield return s;
        if (s_dontDestroy != null) yield return s_dontDestroy;
    }

    internal static void DestroyEverything()
    {
        foreach (SceneData scene in ScenesWithKept().ToArray())
            foreach (GameObject root in scene.Roots.ToArray()) Destruction.DestroyNow(root);
    }

    internal static void Reset()
    {
        s_loaded.Clear();
        s_registered.Clear();
        s_pending.Clear();
        s_dontDestroy = null;
        s_active = NewUntitled();
        BuiltInSceneFolder = null;
    }
}
