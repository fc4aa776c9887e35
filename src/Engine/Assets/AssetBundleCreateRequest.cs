namespace Engine;

/// <summary>
/// The asynchronous load of a bundle. The bundle is read when the request is made, so <see cref="assetBundle"/>
/// can be asked at once (null when the file is not a bundle); the request reports done from the next frame on.
/// </summary>
public class AssetBundleCreateRequest : NextFrameOperation
{
    internal AssetBundleCreateRequest(AssetBundle? bundle)
    {
        assetBundle = bundle;
    }

    public AssetBundle? assetBundle { get; }
}
