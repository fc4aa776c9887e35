namespace Client;

/// <summary>
/// The callback of a load of several assets of one bundle, called once per asset name in list order: a handle for
/// that asset (one reference on the bundle, to be released with <c>DestroyBundleLoader</c>), the name, the asset or
/// null, and the progress (1). When the bundle cannot be loaded it is called once with (null, "", null, 1).
/// </summary>
public delegate void LoadMuiltAssetCallback(AssetBundleLoader? loader, string name, Engine.Object? loadObject, float progress);
