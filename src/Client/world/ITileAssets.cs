namespace Client;

/// <summary>Where the tile loader gets its textures and its size table: the resource manager, or a stand-in in
/// tests. A callback of a released handle never runs.</summary>
internal interface ITileAssets
{
    AssetBundleLoader? LoadAsset(string bundle, string assetName, Type type, LoadAssetCallback callback);

    void DestroyBundleLoader(AssetBundleLoader? handle);

    bool IsAssetBundlePacked(string bundle);
}
