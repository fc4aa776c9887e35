namespace Client;

/// <summary>
/// Where a path really leads once every link in it (symbolic links, junctions and other reparse points) is followed,
/// so that confinement to a root checks the place a file operation reaches and not just the text of the path.
/// Parts that do not exist yet are taken as they are written. Stateless; any thread.
/// </summary>
public static class LinkSafePath
{
    // The same bound as the kernel's: a longer chain of links is a loop or an attack.
    private const int MaxLinks = 40;

    /// <summary>Whether the entry is itself a link or another reparse point (not followed).</summary>
    public static bool IsLink(FileSystemInfo entry)
    {
        try
        {
            return entry.LinkTarget != null || (entry.Exists && entry.Attributes.HasFlag(FileAttributes.ReparsePoint));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // what cannot be inspected is not walked into
        }
    }

    /// <summary>
    /// The full path <paramref name="path"/> leads to with every link followed ("/" separators), or null when a
    /// link cannot be read or the chain of links is too long.
    /// </summary>
    public static string? Resolve(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        string root = Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>(Parts(full[root.Length..]).Reverse());
        string current = root;
        int links = 0;
        bool missing = false;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current.TrimEnd('/', '\\')) ?? root;
                if (current.Length < root.Length)
                    current = root;
                continue;
            }
            string next = Path.Join(current, part);
            if (!missing)
            {
                string? target;
                try
                {
                    target = new FileInfo(next).LinkTarget;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    return null;
                }
                if (target != null)
                {
                    if (++links > MaxLinks)
                        return null;
                    foreach (string p in Parts(Path.IsPathRooted(target) ? target[(Path.GetPathRoot(target)?.Length ?? 0)..] : target).Reverse())
                        pending.Push(p);
                    if (Path.IsPathRooted(target))
                        current = Path.GetPathRoot(target) ?? root;
                    continue;
                }
                missing = !File.Exists(next) && !Directory.Exists(next);
            }
            current = next;
        }
        return current.Replace('\\', '/');
    }

    /// <summary>Whether <paramref name="path"/>, links followed, lies strictly inside <paramref name="root"/>, links
    /// followed.</summary>
    public static bool IsInside(string root, string path)
    {
        // The usual case costs one look per part below the root: when none of them is a link, the path stays
        // wherever the root itself leads, and the text alone decides.
        switch (PartsBelowAreLinkFree(root, path))
        {
            case true:
                return true;
            case false:
                return false;
        }
        string? realRoot = Resolve(root);
        string? real = Resolve(path);
        if (realRoot == null || real == null)
            return false;
        string prefix = realRoot.TrimEnd('/') + "/";
        StringComparison cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return real.StartsWith(prefix, cmp) && real.Length > prefix.Length;
    }

    /// <summary>True when <paramref name="path"/> is textually strictly below <paramref name="root"/> and no part of
    /// it below the root is a link; false when it is not textually below; null when a link must be followed.</summary>
    private static bool? PartsBelowAreLinkFree(string root, string path)
    {
        string prefix, full;
        try
        {
            prefix = Path.GetFullPath(root).Replace('\\', '/').TrimEnd('/') + "/";
            full = Path.GetFullPath(path).Replace('\\', '/');
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        StringComparison cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(prefix, cmp) || full.Length == prefix.Length)
            return false;
        int at = prefix.Length;
        while (at < full.Length)
        {
            int slash = full.IndexOf('/', at);
            string part = slash < 0 ? full : full[..slash];
            FileAttributes attributes;
            try
            {
                attributes = new FileInfo(part).Attributes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if ((int)attributes == -1)
                return true; // the rest does not exist yet, so it holds no link
            if (attributes.HasFlag(FileAttributes.ReparsePoint))
                return null;
            if (slash < 0)
                break;
            at = slash + 1;
        }
        return true;
    }

    private static string[] Parts(string path) => path.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
}
