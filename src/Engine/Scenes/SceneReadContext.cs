namespace Engine;

/// <summary>What reading one scene text needs: its objects by id, and where it is, for messages.</summary>
internal sealed class SceneReadContext
{
    public SceneReadContext(string what) => What = what;

    public string What { get; }

    public Dictionary<int, GameObject> Objects { get; } = new();
}
