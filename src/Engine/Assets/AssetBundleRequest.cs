namespace Engine;

/// <summary>
/// The asynchronous load of assets from a bundle. The assets are loaded when the request is made;
/// <see cref="asset"/> is the first of them (null when none matched) and <see cref="allAssets"/> all of them. The
/// request reports done from the next frame on.
/// </summary>
public class AssetBundleRequest : NextFrameOperation
{
    private readonly Object[] _allAssets;

    internal AssetBundleRequest(Object[] assets)
    {
        _allAssets = assets;
    }

    public Object? asset => _allAssets.Length > 0 ? _allAssets[0] : null;

    public Object[] allAssets => (Object[])_allAssets.Clone();
}
