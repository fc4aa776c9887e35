/*
 * Holds no state of its own: each call looks up the ResourceManager singleton and forwards to it,
 * so one shared instance can serve every caller.
 */
namespace Client;

/// <summary>The tile loader's assets from <see cref="ResourceManager"/>.</summary>
internal sealed class ResourceTileAssets : ITileAssets
{
    public static readonly ResourceTileAssets Instance = new();

    public AssetBundleLoader? LoadAsset(string bundle, string assetName, Type type, LoadAssetCallback callback) =>
        ResourceManager.GetInstance().LoadAsset(bundle, assetName, type, callback);

    public void DestroyBundleLoader(AssetBundleLoader? handle)
    {
        // LoadAsset may return null, so its result can be passed here unchecked; null does
        // nothing.
        if (handle != null)
            ResourceManager.GetInstance().DestroyBundleLoader(handle);
    }

    public bool IsAssetBundlePacked(string bundle) => ResourceManager.GetInstance().IsAssetBundlePacked(bundle);
}
