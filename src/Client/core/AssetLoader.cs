namespace Client;

/// <summary>
/// One entry of a bundle's asset cache, keyed by asset name: the asset once it has been loaded (or found missing),
/// and the callbacks waiting while an asynchronous load of it runs.
/// </summary>
public sealed class AssetLoader
{
    /// <summary>The asset has been loaded, or found missing.</summary>
    public bool isDone;

    /// <summary>The loaded asset, or null.</summary>
    public Engine.Object? asset;

    /// <summary>Callbacks waiting for the asset, called once each, in order, when it arrives.</summary>
    public readonly List<LoadAssetCallback> afterFinishedCallbacks = new();
}
