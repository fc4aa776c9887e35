namespace Engine;

/// <summary>
/// How an asset of a bundle is named. An asset has one full name, the path it was packed under
/// ("Assets/agent/pack1_res_list.txt"); a request may give that full name, its file name
/// ("pack1_res_list.txt", "1001_ImgEffData.asset") or its file name without the last extension
/// ("pack1_res_list", "1001_nav"). Every comparison ignores case. A full-name match wins over a file-name match,
/// which wins over a match without extension; among equals the first asset of the index wins.
/// </summary>
public static class AssetNames
{
    public static readonly StringComparer Comparer = StringComparer.OrdinalIgnoreCase;

    /// <summary>The part after the last "/" (or "\").</summary>
    public static string FileName(string fullName)
    {
        int slash = fullName.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? fullName : fullName[(slash + 1)..];
    }

    /// <summary>The file name without its last extension; the name an object loaded from the asset carries.</summary>
    public static string ShortName(string fullName)
    {
        string file = FileName(fullName);
        int dot = file.LastIndexOf('.');
        return dot <= 0 ? file : file[..dot];
    }

    /// <summary>The extension of the file name, dot included, lower case ("" when there is none).</summary>
    public static string Extension(string fullName)
    {
        string file = FileName(fullName);
        int dot = file.LastIndexOf('.');
        return dot <= 0 ? "" : file[dot..].ToLowerInvariant();
    }
}
