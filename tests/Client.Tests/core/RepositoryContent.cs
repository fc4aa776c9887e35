namespace Client.Tests.Core;

/// <summary>The sample content of the repository (content/), found from the test's own folder. Its scenes and
/// scripts name the sample's own components, which are registered (as the player registers them) before any test
/// reaches the content.</summary>
public static class RepositoryContent
{
    private static readonly Lazy<string> s_root = new(FindRoot);

    static RepositoryContent() => SampleGame.SampleComponents.Register();

    /// <summary>The content folder.</summary>
    public static string Folder => Path.Combine(s_root.Value, "content");

    /// <summary>The built-in resources shipped with the player.</summary>
    public static string Builtin => Path.Combine(Folder, "builtin");

    /// <summary>The player's first scenes.</summary>
    public static string BuiltinScenes => Path.Combine(Builtin, "scenes");

    /// <summary>The text of a scene of content/scenes.</summary>
    public static string Scene(string name) => File.ReadAllText(Path.Combine(Folder, "scenes", name + ".json"));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Client.sln) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Copies the sample's development signing keys into another content folder, which the content tool
    /// needs to sign its server lists.</summary>
    public static void CopyKeys(string contentDir)
    {
        string keys = Path.Combine(contentDir, "keys");
        Directory.CreateDirectory(keys);
        foreach (string key in Directory.EnumerateFiles(Path.Combine(Folder, "keys"), "*.pem"))
            File.Copy(key, Path.Combine(keys, Path.GetFileName(key)), overwrite: true);
    }
}
