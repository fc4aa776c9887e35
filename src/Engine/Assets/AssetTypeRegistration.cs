namespace Engine;

/// <summary>The loader of one asset type and, when known, the class of the objects it makes.</summary>
internal sealed record AssetTypeRegistration(Func<AssetBundleEntryData, Object?> Loader, Type? ObjectType);
