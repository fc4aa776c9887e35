using BindGen;

// Writes the script bindings into the repository (or into --out DIR) from the manifest and the engine and framework
// assemblies, the framework built without the bindings themselves (so any state of the sources regenerates). Files of
// the output folder that the generator no longer writes are removed.
//   dotnet run --project tools/BindGen [-- --out DIR] [--manifest FILE]
string? outDir = null, manifestPath = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--manifest" when i + 1 < args.Length:
            manifestPath = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: BindGen [--out DIR] [--manifest FILE]");
            return 2;
    }
}

string? root = Repository.FindRoot(AppContext.BaseDirectory) ?? Repository.FindRoot(Directory.GetCurrentDirectory());
if (root is null)
{
    Console.Error.WriteLine("BindGen: cannot find the repository (Client.sln) above the tool or the current folder");
    return 2;
}
outDir ??= Repository.GeneratedFolder(root);
manifestPath ??= Repository.ManifestPath(root);

try
{
    var files = Repository.Generate(manifestPath, UnboundBuild.Load(root));
    int changed = Repository.Write(files, outDir);
    Console.WriteLine("BindGen: " + files.Count + " files in " + outDir + ", " + changed + " changed");
    return 0;
}
catch (BindGenException e)
{
    Console.Error.WriteLine("BindGen: " + e.Message);
    return 1;
}
