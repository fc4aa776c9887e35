using Engine;

namespace Client;

/// <summary>
/// The bundle and asset loads that the rich text and the emoticon packs make: the resource manager's, or a stand-in
/// that tests put in <see cref="UiAssetLoads.Current"/> to choose when each load answers.
/// </summary>
public interface IUiAssetLoads
{
    /// <summary>Loads a bundle; the callback gets the bundle or null, never inside the call.</summary>
    AssetBundleLoader? LoadAssetBundleAsyn(string assetBundlePath, LoadAssetCallback callback);

    /// <summary>Loads one asset of a bundle; the callback gets the asset or null, inside the call when it can.</summary>
    AssetBundleLoader? LoadAsset(string assetBundlePath, string assetName, Type type, LoadAssetCallback callback);

    /// <summary>Releases a handle (a second release does nothing).</summary>
    void DestroyBundleLoader(AssetBundleLoader? loader);
}
