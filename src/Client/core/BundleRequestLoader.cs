using Engine;

namespace Client;

/// <summary>
/// The asset-bundle module's shared record of one bundle: the loaded bundle, the references that handles and
/// dependent bundles hold on it, the state of its load, the records of its dependencies, its asset cache and the
/// callbacks waiting for its load to end.
/// <para>
/// States: per-frame loading (in the module's map, not done); loaded (in the map, done, bundle held); failed
/// (<see cref="isError"/>, not in the map, no bundle; done when the per-frame path failed, not done when the
/// synchronous path did); released (<see cref="isRelease"/>, no bundle, not in the map).
/// </para>
/// </summary>
public sealed class BundleRequestLoader
{
    public BundleRequestLoader(string bundlePath)
    {
        this.bundlePath = bundlePath;
    }

    /// <summary>The bundle name: its path below "resources/", lower case.</summary>
    public readonly string bundlePath;

    /// <summary>The loaded bundle, or null.</summary>
    public AssetBundle? assetBundle;

    /// <summary>1 at creation, one more for every further request, one less for every release.</summary>
    public int referencedCount = 1;

    /// <summary>The load failed.</summary>
    public bool isError;

    /// <summary>The load has ended (with or without a bundle) as far as waiting callers are concerned.</summary>
    public bool isDone;

    /// <summary>The record has been released; a load task that finds it set stops.</summary>
    public bool isRelease;

    /// <summary>Asynchronous asset loads from this bundle now running; while above 0 the bundle stays loaded.</summary>
    public int loadingAssetCount;

    /// <summary>The dependency records, one slot per dependency in manifest order; a slot stays empty until its
    /// dependency is requested. Null once the record has been released.</summary>
    public BundleRequestLoader?[]? depLoaders;

    /// <summary>The asset cache, by asset name.</summary>
    public readonly Dictionary<string, AssetLoader> assetLoaders = new(StringComparer.Ordinal);

    /// <summary>Callbacks waiting for the end of the load.</summary>
    public readonly List<LoadBundleCallback> afterFinishedCallbacks = new();

    public override string ToString() => $"{bundlePath} (count {referencedCount})";
}
