namespace Engine;

/// <summary>What writing one tree needs: the ids given to its objects.</summary>
internal sealed class SceneWriteContext
{
    public Dictionary<GameObject, int> Ids { get; } = new(ReferenceEqualityComparer.Instance);
}
