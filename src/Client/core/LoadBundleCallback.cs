namespace Client;

/// <summary>The asset-bundle module's own callback: the record of a bundle load that has ended (or was joined).</summary>
public delegate void LoadBundleCallback(BundleRequestLoader loader);
