using System.Text;
using Engine;

namespace Client;

/// <summary>File helpers for the scripts.</summary>
public class FileUtil
{
    /// <summary>
    /// Appends <paramref name="text"/> (UTF-8, no byte-order mark) to the file <paramref name="filePath"/> under the
    /// persistent root, creating the file and its folders ("/" between them) when missing. The file must stay inside
    /// the persistent root: a path that leaves it ("..", an absolute or rooted path that resolves elsewhere) is
    /// refused. Failures are logged, never thrown.
    /// </summary>
    public static void AppendTextToFile(string? filePath, string? text)
    {
        string root = ResourceManager.GetInstance().extendedPath;
        if (string.IsNullOrEmpty(root))
        {
            XLog.LogError("AppendTextToFile: the persistent root is not set yet");
            return;
        }
        if (!TryResolveInside(root, filePath ?? "", out string full))
        {
            XLog.LogError("AppendTextToFile: the path " + filePath + " leaves the persistent root; refused");
            return;
        }
        try
        {
            int slash = full.LastIndexOf('/');
            if (slash > 0)
                XFolderTools.CreateDirectory(full[..slash]);
            File.AppendAllText(full, text ?? "", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            XLog.LogError("AppendTextToFile " + filePath + ": " + e.Message);
        }
    }

    /// <summary>The full path ("/" separators) of root + relative, when it names a file strictly inside root, both as
    /// written and with every link on the way followed.</summary>
    internal static bool TryResolveInside(string root, string relative, out string full)
    {
        full = "";
        try
        {
            string rootFull = Path.GetFullPath(root).Replace('\\', '/').TrimEnd('/') + "/";
            string candidate = Path.GetFullPath(rootFull + relative.Replace('\\', '/')).Replace('\\', '/');
            StringComparison cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (!candidate.StartsWith(rootFull, cmp) || candidate.Length == rootFull.Length || candidate.EndsWith('/'))
                return false;
            // The text stays inside; so must the place it leads to once links in the folders are followed.
            if (!LinkSafePath.IsInside(rootFull, candidate))
                return false;
            full = candidate;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
