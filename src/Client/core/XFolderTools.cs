namespace Client;

/// <summary>
/// Null-safe folder operations: a null or empty path is answered with false or nothing, without touching the file
/// system. Other file-system errors reach the caller. Stateless; any thread.
/// </summary>
public static class XFolderTools
{
    /// <summary>False for a null or empty path, else whether a folder exists there.</summary>
    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && Directory.Exists(path);

    /// <summary>Creates the folder, with any missing parents, when it does not exist.</summary>
    public static void CreateDirectory(string? path)
    {
        if (!string.IsNullOrEmpty(path) && !Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    /// <summary>Deletes the folder when it exists; with <paramref name="recursive"/> everything inside goes too.</summary>
    public static void DeleteDirectory(string? path, bool recursive)
    {
        if (Exists(path))
            Directory.Delete(path!, recursive);
    }

    /// <summary>
    /// Passes every file of <paramref name="dir"/> to <paramref name="callBack"/> as its full path with "/"
    /// separators, lower-cased as a whole (root included), in the order the file system lists the entries; with
    /// <paramref name="isTraverse"/> sub-folders are visited depth first where they are listed. Does nothing without
    /// a callback or when the folder does not exist. Links and other reparse points inside the folder are skipped:
    /// never walked into and never reported. The lower-cased text is for comparison with stored paths only:
    /// on a case-sensitive file system it may name no file; callers that open or delete the files use
    /// <see cref="TraverseFiles(string, Action{string, string}, bool)"/>, which also hands over the real path.
    /// </summary>
    public static void TraverseFiles(string? dir, Action<string>? callBack, bool isTraverse)
    {
        if (callBack == null)
            return;
        TraverseFiles(dir, (lowered, _) => callBack(lowered), isTraverse);
    }

    /// <summary>
    /// The same walk as <see cref="TraverseFiles(string, Action{string}, bool)"/>; the callback receives the
    /// lower-cased comparison text first and the file's real full path ("/" separators, case kept) second.
    /// </summary>
    public static void TraverseFiles(string? dir, Action<string, string>? callBack, bool isTraverse)
    {
        if (callBack == null || !Exists(dir))
            return;
        Walk(Path.GetFullPath(dir!), callBack, isTraverse);
    }

    private static void Walk(string dir, Action<string, string> callBack, bool isTraverse)
    {
        foreach (FileSystemInfo entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
        {
            // A link (or other reparse point) is neither walked into nor reported: what it leads to may lie
            // anywhere, and a caller that deletes what it is given must never reach through one.
            if (LinkSafePath.IsLink(entry))
                continue;
            if (entry is DirectoryInfo)
            {
                if (isTraverse)
                    Walk(entry.FullName, callBack, true);
                continue;
            }
            string real = entry.FullName.Replace('\\', '/');
            callBack(real.ToLowerInvariant(), real);
        }
    }
}
