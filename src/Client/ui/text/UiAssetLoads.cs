using Engine;

namespace Client;

/// <summary>The loads of <see cref="IUiAssetLoads"/> through the process-wide resource manager.</summary>
public sealed class UiAssetLoads : IUiAssetLoads
{
    private static readonly UiAssetLoads s_resourceManager = new();
    private static IUiAssetLoads? s_current;

    /// <summary>Where the rich text and the emoticon packs load from (the resource manager unless a test set another).</summary>
    public static IUiAssetLoads Current
    {
        get => s_current ?? s_resourceManager;
        internal set => s_current = value;
    }

    public AssetBundleLoader? LoadAssetBundleAsyn(string assetBundlePath, LoadAssetCallback callback) =>
        ResourceManager.GetInstance().LoadAssetBundleAsyn(assetBundlePath, callback);

    public AssetBundleLoader? LoadAsset(string assetBundlePath, string assetName, Type type, LoadAssetCallback callback) =>
        ResourceManager.GetInstance().LoadAsset(assetBundlePath, assetName, type, callback);

    public void DestroyBundleLoader(AssetBundleLoader? loader) => ResourceManager.GetInstance().DestroyBundleLoader(loader);
}
