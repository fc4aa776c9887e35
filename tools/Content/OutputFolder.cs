namespace Content;

/// <summary>
/// Replaces the packaged folder's contents with the built files. A folder that exists, is not empty and lacks the
/// tool's marker file is left alone (an error), so a wrong path never loses anyone's files.
/// </summary>
public static class OutputFolder
{
    public static void Write(string outDir, IReadOnlyDictionary<string, byte[]> files, BuildResult result)
    {
        try
        {
            if (Directory.Exists(outDir))
            {
                bool empty = !Directory.EnumerateFileSystemEntries(outDir).Any();
                if (!empty && !File.Exists(Path.Combine(outDir, ContentLayout.MarkerFile)))
                {
                    result.Errors.Add($"the output folder {outDir} is not empty and was not written by this tool; give a new or empty folder");
                    return;
                }
                foreach (var dir in Directory.EnumerateDirectories(outDir))
                    Directory.Delete(dir, recursive: true);
                foreach (var file in Directory.EnumerateFiles(outDir))
                    File.Delete(file);
            }
            Directory.CreateDirectory(outDir);
            foreach (var (path, bytes) in files)
            {
                string full = Path.Combine(outDir, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
            }
            File.WriteAllText(Path.Combine(outDir, ContentLayout.MarkerFile), ContentLayout.MarkerText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.Errors.Add($"writing the output folder {outDir} failed: {e.Message}");
        }
    }
}
