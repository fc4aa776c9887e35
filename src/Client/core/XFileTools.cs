namespace Client;

/// <summary>
/// Null-safe file operations: a null or empty path is answered with false or nothing, without touching the file
/// system. Other file-system errors reach the caller. Stateless; any thread.
/// </summary>
public static class XFileTools
{
    /// <summary>False for a null or empty path, else whether a file exists there.</summary>
    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>Deletes the file when it exists; otherwise does nothing.</summary>
    public static void Delete(string? path)
    {
        if (Exists(path))
            File.Delete(path!);
    }
}
