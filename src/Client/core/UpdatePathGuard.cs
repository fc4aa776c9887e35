namespace Client;

/// <summary>
/// Keeps the relative paths that the hot update receives from outside (server-list entries, script arguments)
/// inside the root they are joined to. A path is accepted only when it is relative, uses "/" between its parts, has
/// no empty, "." or ".." part, no backslash, no colon (drive letters, alternate streams) and no control character,
/// and when root + path still resolves strictly below the root. Stateless; any thread.
/// </summary>
public static class UpdatePathGuard
{
    /// <summary>Whether <paramref name="path"/> has the form of a safe relative path (no file system access).</summary>
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/')
            return false;
        foreach (char c in path)
        {
            if (c == '\\' || c == ':' || char.IsControl(c))
                return false;
        }
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }

    /// <summary>
    /// <paramref name="root"/> + <paramref name="path"/> as a full path ("/" separators) when the path is safe and
    /// the result lies strictly below the root; otherwise false and "".
    /// </summary>
    public static bool TryResolve(string? root, string? path, out string full)
    {
        full = "";
        if (string.IsNullOrEmpty(root) || !IsSafeRelative(path))
            return false;
        return FileUtil.TryResolveInside(root, path!, out full);
    }

    /// <summary>The same as <see cref="TryResolve"/> for a folder: one "/" at the end of the path is allowed.</summary>
    public static bool TryResolveFolder(string? root, string? path, out string full)
    {
        string? trimmed = path != null && path.EndsWith('/') ? path[..^1] : path;
        return TryResolve(root, trimmed, out full);
    }
}
