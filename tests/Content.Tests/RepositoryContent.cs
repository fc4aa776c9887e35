/*
 * Walks up from the test binaries' directory to the nearest one holding Client.sln and returns its
 * content subfolder, throwing once the file system root has been passed.
 */
namespace Content.Tests;

/// <summary>The repository's own content folder, found above the test binaries.</summary>
public static class RepositoryContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                    return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("the repository's content folder (no Client.sln above the tests)");
        }
    }
}
