namespace BindGen;

/// <summary>Where the generator reads and writes in the repository, and the writing itself.</summary>
public static class Repository
{
    /// <summary>The folder holding Client.sln at or above <paramref name="start"/>; null when there is none.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                return dir.FullName;
        }
        return null;
    }

    public static string GeneratedFolder(string root) => Path.Combine(root, "src", "Client", "lua", "Generated");

    public static string ManifestPath(string root) => Path.Combine(root, "tools", "BindGen", "bindings.manifest");

    /// <summary>Generates from the manifest file over the engine, the given framework assembly and the platform.</summary>
    public static SortedDictionary<string, string> Generate(string manifestPath, System.Reflection.Assembly client)
    {
        Manifest manifest = Manifest.Parse(File.ReadAllText(manifestPath));
        return new BindingGenerator(manifest, BindingGenerator.Assemblies(client)).Generate();
    }

    /// <summary>Writes the files (only those whose text changed) and removes other .cs files of the folder; the number changed.</summary>
    public static int Write(SortedDictionary<string, string> files, string outDir)
    {
        Directory.CreateDirectory(outDir);
        int changed = 0;
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(outDir, name);
            if (File.Exists(path) && File.ReadAllText(path) == text)
                continue;
            File.WriteAllText(path, text);
            changed++;
        }
        foreach (string path in Directory.GetFiles(outDir, "*.cs"))
        {
            if (!files.ContainsKey(Path.GetFileName(path)))
            {
                File.Delete(path);
                changed++;
            }
        }
        return changed;
    }

    /// <summary>The files of <paramref name="outDir"/> that differ from <paramref name="files"/>: changed, missing, or not written by the generator.</summary>
    public static List<string> Differences(SortedDictionary<string, string> files, string outDir)
    {
        var diffs = new List<string>();
        foreach (var (name, text) in files)
        {
            string path = Path.Combine(outDir, name);
            if (!File.Exists(path))
                diffs.Add(name + " is missing");
            else if (File.ReadAllText(path) != text)
                diffs.Add(name + " differs");
        }
        if (Directory.Exists(outDir))
        {
            foreach (string path in Directory.GetFiles(outDir, "*.cs"))
            {
                if (!files.ContainsKey(Path.GetFileName(path)))
                    diffs.Add(Path.GetFileName(path) + " is not generated");
            }
        }
        diffs.Sort(StringComparer.Ordinal);
        return diffs;
    }
}
