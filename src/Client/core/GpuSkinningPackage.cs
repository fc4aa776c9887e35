namespace Client;

/// <summary>
/// Which GPU-skinning instancing package goes with a bundle: a bundle whose file name ends in "_gs.vessarn" carries
/// the package named after its file name without the ".vessarn" extension ("assets/role/abc_gs.vessarn" → "abc_gs"),
/// but only when that stem has at most 10 characters; longer stems name no package.
/// </summary>
internal static class GpuSkinningPackage
{
    private const string Suffix = "_gs.vessarn";
    private const int ExtensionLength = 8;
    private const int MaxStemLength = 10;

    /// <summary>The package of the bundle <paramref name="bundleName"/>, or null when it has none.</summary>
    public static string? Of(string bundleName)
    {
        if (!bundleName.EndsWith(Suffix, StringComparison.Ordinal))
            return null;
        int start = bundleName.LastIndexOf('/') + 1;
        int length = bundleName.Length - start - ExtensionLength;
        return length <= MaxStemLength ? bundleName.Substring(start, length) : null;
    }

    /// <summary>Asks the GPU-skinning manager to drop the package of <paramref name="bundleName"/>, if it has one.
    /// The manager is asked for only then, so unloading other bundles never brings one into being.</summary>
    public static void Unload(string bundleName)
    {
        string? package = Of(bundleName);
        if (package == null)
            return;
        GPUSkinningPlayerMonoManager? manager = GPUSkinningPlayerMonoManager.Instance;
        if (manager != null)
            manager.UnloadInstancePackage(package);
    }
}
