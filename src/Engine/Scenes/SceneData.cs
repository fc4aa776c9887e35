namespace Engine;

/// <summary>The state of one scene: its name, whether it is loaded, and its root objects in order.</summary>
internal sealed class SceneData
{
    private static int s_nextHandle;

    public SceneData(string name, string path)
    {
        Handle = Interlocked.Increment(ref s_nextHandle);
        Name = name;
        Path = path;
    }

    public int Handle { get; }
    public string Name { get; }
    public string Path { get; }
    public int BuildIndex { get; set; } = -1;
    public bool IsLoaded { get; set; }
    public List<GameObject> Roots { get; } = new();

    public void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go)) Roots.Add(go);
        go._scene = this;
    }

    public void RemoveRoot(GameObject go)
    {
        Roots.Remove(go);
        if (go._scene == this) go._scene = null;
    }
}
