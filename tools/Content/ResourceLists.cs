using System.Globalization;
using System.Text;

namespace Content;

/// <summary>The text of the two resource lists, one line per file, sorted by path, each line ended by "\n".</summary>
public static class ResourceLists
{
    public const string Separator = " : ";

    /// <summary>The packaged list: "path : md5 : size".</summary>
    public static string PackagedList(IEnumerable<PackagedFile> files)
    {
        var text = new StringBuilder();
        foreach (var file in files.OrderBy(f => f.Path, StringComparer.Ordinal))
            text.Append(file.Path).Append(Separator).Append(file.Md5).Append(Separator)
                .Append(file.Size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The server list: "path : md5 : size : level : package : tag : encoded". Every file is a normal file
    /// (level 0) of package tier 0, not encoded; the tag field is not read by the client and is "-".
    /// </summary>
    public static string ServerList(IEnumerable<PackagedFile> files)
    {
        var text = new StringBuilder();
        foreach (var file in files.OrderBy(f => f.Path, StringComparer.Ordinal))
            text.Append(string.Join(Separator,
                file.Path, file.Md5, file.Size.ToString(CultureInfo.InvariantCulture), "0", "0", "-", "0")).Append('\n');
        return text.ToString();
    }
}
