using Engine;

namespace Client.Tests.UI.Text;

/// <summary>
/// Loads that answer when the test says so. Bundle loads always wait for <see cref="Deliver"/>; an asset load
/// answers inside the call when <see cref="Ready"/> holds its key ("bundle|asset"), else waits too. Handles are
/// counted: <see cref="Live"/> is the number taken and not yet released. A released handle's answer is dropped
/// unless <see cref="AnswerReleased"/> is set.
/// </summary>
internal sealed class FakeUiAssetLoads : IUiAssetLoads
{
    public sealed record Request(string Path, string? Asset, LoadAssetCallback Callback, AssetBundleLoader Handle);

    private readonly HashSet<AssetBundleLoader> _live = new();

    public List<Request> Pending { get; } = new();

    /// <summary>Every path asked for, in order (asset loads as "bundle|asset").</summary>
    public List<string> Asked { get; } = new();

    public Dictionary<string, Engine.Object?> Ready { get; } = new(StringComparer.Ordinal);

    public bool AnswerReleased { get; set; }

    public int Live => _live.Count;

    public int Released { get; private set; }

    public AssetBundleLoader? LoadAssetBundleAsyn(string assetBundlePath, LoadAssetCallback callback)
    {
        Asked.Add(assetBundlePath);
        var handle = Take();
        Pending.Add(new Request(assetBundlePath, null, callback, handle));
        return handle;
    }

    public AssetBundleLoader? LoadAsset(string assetBundlePath, string assetName, Type type, LoadAssetCallback callback)
    {
        string key = assetBundlePath + "|" + assetName;
        Asked.Add(key);
        var handle = Take();
        if (Ready.TryGetValue(key, out Engine.Object? ready))
            callback(ready);
        else
            Pending.Add(new Request(key, assetName, callback, handle));
        return handle;
    }

    public void DestroyBundleLoader(AssetBundleLoader? loader)
    {
        if (loader == null || loader.isRelease)
            return;
        loader.isRelease = true;
        _live.Remove(loader);
        Released++;
    }

    /// <summary>Answers the first waiting load of <paramref name="path"/> with <paramref name="answer"/>; false when none waits.</summary>
    public bool Deliver(string path, Engine.Object? answer)
    {
        int i = Pending.FindIndex(r => r.Path == path);
        if (i < 0)
            return false;
        Request request = Pending[i];
        Pending.RemoveAt(i);
        if (!request.Handle.isRelease || AnswerReleased)
            request.Callback(answer);
        return true;
    }

    private AssetBundleLoader Take()
    {
        var handle = new AssetBundleLoader();
        _live.Add(handle);
        return handle;
    }
}
