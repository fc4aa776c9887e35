namespace Client;

/// <summary>
/// The handle a bundle or asset load hands to its caller. It stands for exactly one reference on its bundle's record
/// until it is released (<c>ResourceManager.DestroyBundleLoader</c>); a released handle's pending callback is never
/// called, and releasing it again does nothing.
/// </summary>
public sealed class AssetBundleLoader
{
    /// <summary>The record the handle refers to (null only while the request is being made).</summary>
    public BundleRequestLoader? loader;

    /// <summary>The handle has been released.</summary>
    public bool isRelease;
}
