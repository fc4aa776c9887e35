using System.Text;
using Engine;

namespace Content;

/// <summary>
/// The resource-server folder of the hot update (out/server), which the loopback resource server serves:
/// <list type="bullet">
/// <item>every packaged file outside "agent/", at its packaged path;</item>
/// <item>the bundles of the optional overlay folder's bundles/ (content/server/bundles/ unless the tool is given
///   another; same folder rules as content/bundles), which replace
///   the packaged bundle of the same output path or add one; when any of them lies under "resources/", the three
///   dependency manifests are made again over the packaged bundles and these, so that the client knows the new
///   ones;</item>
/// <item>"server_res_list.data": the server list of every file above, LZMA-packed (stand-alone layout, real size in
///   the header), one line "path : md5 : size : 0 : 0 : - : 0" per file, sorted by path;</item>
/// <item>"server_res_list.sig": the Ed25519 signature of the exact bytes of the packed list (64 raw bytes), which the
///   client checks before it trusts the list;</item>
/// <item>"server_res_list.md5": the MD5 of the unpacked list (the "?v=" value and the check of its download) and a
///   line feed.</item>
/// </list>
/// With no content/server folder the list names the same files, with the same MD5s, as the packaged seed, so an
/// update against it finds nothing to fetch.
/// </summary>
public static class ResourceServerFolder
{
    /// <summary>The folder below the tool's output folder.</summary>
    public const string FolderName = "server";

    /// <summary>The folder of content/ whose bundles/ holds the bundles the server has beyond the packaged ones.</summary>
    public const string OverlaySource = "server";

    public const string ListFile = "server_res_list.data";
    public const string ListMd5File = "server_res_list.md5";
    public const string ListSignatureFile = "server_res_list.sig";

    /// <summary>The files of the server folder by relative path; problems go to <paramref name="result"/>.</summary>
    public static SortedDictionary<string, byte[]> Build(string overlayRoot, IReadOnlyDictionary<string, byte[]> packaged,
        IReadOnlyList<BundleSource> packagedBundles, ServerListSigner signer, BuildResult result)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in packaged)
        {
            if (!path.StartsWith(ContentLayout.AgentFolder, StringComparison.Ordinal))
                files[path] = bytes;
        }

        if (Directory.Exists(overlayRoot))
            AddOverlay(overlayRoot, files, packagedBundles, result);
        if (!result.Success)
            return files;

        string list = ResourceLists.ServerList(files.Select(p => new PackagedFile(p.Key, Md5Hex.Of(p.Value), p.Value.LongLength)));
        byte[] text = Encoding.UTF8.GetBytes(list);
        if (!Lzma.TryCompress(text, out byte[] packed, out string error))
        {
            result.Errors.Add($"{FolderName}/{ListFile}: {error}");
            return files;
        }
        files[ListFile] = packed;
        files[ListSignatureFile] = signer.Sign(packed);
        files[ListMd5File] = Encoding.ASCII.GetBytes(Md5Hex.Of(text) + "\n");
        return files;
    }

    private static void AddOverlay(string overlayRoot, SortedDictionary<string, byte[]> files, IReadOnlyList<BundleSource> packagedBundles,
        BuildResult result)
    {
        var overlay = new ContentScanner(overlayRoot, result).ScanBundles();
        if (!result.Success)
            return;
        foreach (var bundle in overlay)
        {
            if (bundle.OutputPath is ListFile or ListMd5File or ListSignatureFile)
            {
                result.Errors.Add($"{OverlaySource}/{bundle.OutputPath}: the server folder writes this path itself");
                continue;
            }
            files[bundle.OutputPath] = BundlePacker.Pack(bundle, $"{OverlaySource}/{bundle.OutputPath}", result);
        }
        if (!result.Success || !overlay.Any(b => b.IsResource))
            return;

        var replaced = overlay.Select(b => b.OutputPath).ToHashSet(StringComparer.Ordinal);
        var merged = packagedBundles.Where(b => !replaced.Contains(b.OutputPath)).Concat(overlay).ToList();
        var graph = DependencyChecker.Check(merged, result);
        if (!result.Success)
            return;
        BundlePacker.PackManifests(merged, files, graph);
    }
}
