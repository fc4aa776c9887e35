namespace Content;

/// <summary>
/// Replaces the contents of an output folder (the packaged folder, the built-in folder) with the built files. A
/// folder that exists, is not empty and lacks the tool's marker file is never touched (an error), so a wrong path
/// never loses anyone's files.
/// </summary>
public static class OutputFolder
{
    /// <summary>True when <paramref name="dir"/> may be replaced; otherwise the reason goes to <paramref name="result"/>.</summary>
    public static bool CanReplace(string dir, BuildResult result)
    {
        try
        {
            if (File.Exists(dir))
            {
                result.Errors.Add($"the output folder {dir} is a file");
                return false;
            }
            if (!Directory.Exists(dir) || !Directory.EnumerateFileSystemEntries(dir).Any()
                || File.Exists(Path.Combine(dir, ContentLayout.MarkerFile)))
                return true;
            result.Errors.Add($"the output folder {dir} is not empty and was not written by this tool; give a new or empty folder");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.Errors.Add($"the output folder {dir} cannot be read: {e.Message}");
            return false;
        }
    }

    /// <summary>Clears <paramref name="dir"/> (checked with <see cref="CanReplace"/>) and writes the files and the marker.</summary>
    public static void Replace(string dir, IReadOnlyDictionary<string, byte[]> files, BuildResult result)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                foreach (var sub in Directory.EnumerateDirectories(dir))
                    Directory.Delete(sub, recursive: true);
                foreach (var file in Directory.EnumerateFiles(dir))
                    File.Delete(file);
            }
            Directory.CreateDirectory(dir);
            foreach (var (path, bytes) in files)
            {
                string full = Path.Combine(dir, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
            }
            File.WriteAllText(Path.Combine(dir, ContentLayout.MarkerFile), ContentLayout.MarkerText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.Errors.Add($"writing the output folder {dir} failed: {e.Message}");
        }
    }
}
