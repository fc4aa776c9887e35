/*
 * Wraps a reference to a SceneData, so copies of the struct read the same live state and a change
 * there shows through each of them. The default value holds no data, and its members then answer
 * with neutral values such as handle 0, build index -1 and an empty root array.
 */
namespace Engine;

/// <summary>A handle to a scene. The default value is an invalid scene (the scene of a template).</summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly SceneData? _data;

    internal Scene(SceneData data) => _data = data;

    internal SceneData? Data => _data;

    public int handle => _data?.Handle ?? 0;

    public string name => _data?.Name ?? "";

    public string path => _data?.Path ?? "";

    public int buildIndex => _data?.BuildIndex ?? -1;

    public bool isLoaded => _data?.IsLoaded ?? false;

    public int rootCount => _data?.Roots.Count(go => !go.IsDestroyed) ?? 0;

    public bool IsValid() => _data != null;

    /// <summary>The live root objects in order.</summary>
    public GameObject[] GetRootGameObjects() => _data?.Roots.Where(go => !go.IsDestroyed).ToArray() ?? Array.Empty<GameObject>();

    public void GetRootGameObjects(List<GameObject> rootGameObjects)
    {
        rootGameObjects.Clear();
        rootGameObjects.AddRange(GetRootGameObjects());
    }

    /// <summary>
    /// SceneData numbers its handles from 1, so 0 belongs to the invalid scene alone and two
    /// default values compare equal.
    /// </summary>
    public bool Equals(Scene other) => handle == other.handle;
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.handle == b.handle;
    public static bool operator !=(Scene a, Scene b) => a.handle != b.handle;

    public override string ToString() => name;
}
