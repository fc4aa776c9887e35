using Engine;

namespace Client.Tests.World;

/// <summary>
/// The tile loader's assets without bundles: every bundle gives a texture of its own (made on first request, or the
/// object set in <see cref="Objects"/>), at once or, for bundles in <see cref="Deferred"/>, when
/// <see cref="Deliver"/> is called. A released handle's callback is never run. Counts requests and releases.
/// </summary>
internal sealed class FakeTileAssets : ITileAssets
{
    private readonly List<(AssetBundleLoader Handle, string Bundle, LoadAssetCallback Callback)> _pending = new();

    /// <summary>What a bundle delivers; bundles not named here deliver a 1 × 1 texture of their own.</summary>
    public Dictionary<string, Engine.Object?> Objects { get; } = new();

    public HashSet<string> Deferred { get; } = new();

    /// <summary>Bundles that no manifest lists.</summary>
    public HashSet<string> Unpacked { get; } = new();

    /// <summary>Every bundle request made, in order.</summary>
    public List<string> Requests { get; } = new();

    public int Releases { get; private set; }

    /// <summary>When set, every tile bundle waits for <see cref="Deliver"/>.</summary>
    public bool DeferTiles { get; set; }

    public AssetBundleLoader? LoadAsset(string bundle, string assetName, Type type, LoadAssetCallback callback)
    {
        Requests.Add(bundle);
        var handle = new AssetBundleLoader();
        if (Deferred.Contains(bundle) || (DeferTiles && bundle.Contains("/textures/") && !bundle.Contains("/background/")))
            _pending.Add((handle, bundle, callback));
        else
            callback(Get(bundle));
        return handle;
    }

    public void DestroyBundleLoader(AssetBundleLoader? handle)
    {
        if (handle == null || handle.isRelease)
            return;
        handle.isRelease = true;
        Releases++;
    }

    public bool IsAssetBundlePacked(string bundle) => !Unpacked.Contains(bundle);

    /// <summary>Runs the waiting callbacks of <paramref name="bundle"/> whose handles are still held.</summary>
    public void Deliver(string bundle)
    {
        var due = _pending.Where(p => p.Bundle == bundle).ToList();
        _pending.RemoveAll(p => p.Bundle == bundle);
        foreach (var (handle, b, callback) in due)
        {
            if (!handle.isRelease)
                callback(Get(b));
        }
    }

    public int TileRequests(int mapId) => Requests.Count(r => r.StartsWith($"assets/map/{mapId}/textures/", StringComparison.Ordinal));

    private Engine.Object? Get(string bundle)
    {
        if (!Objects.TryGetValue(bundle, out Engine.Object? found))
        {
            found = new Texture2D(1, 1) { name = bundle };
            Objects[bundle] = found;
        }
        return found;
    }
}
