using Content;
using Engine;

namespace Content.Tests;

/// <summary>A temporary content folder and output folder; everything is removed when the test ends.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-").FullName;

    public ContentFolder()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Directory.CreateDirectory(ContentDir);
        // The sample's development key pair signs the server lists of every test build.
        Directory.CreateDirectory(Path.Combine(ContentDir, ServerListSigner.KeysFolder));
        foreach (string key in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Folder, ServerListSigner.KeysFolder), "*.pem"))
            System.IO.File.Copy(key, Path.Combine(ContentDir, ServerListSigner.KeysFolder, Path.GetFileName(key)));
    }

    public string ContentDir => Path.Combine(_root, "content");

    public string OutDir => Path.Combine(_root, "out");

    /// <summary>Writes a file below the content folder ("/" separators).</summary>
    public ContentFolder File(string relative, string text)
    {
        string path = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A small valid content set: UI, art and map bundles with dependencies across manifests, and a scene.</summary>
    public ContentFolder Sample()
    {
        const string r = "bundles/resources/assets/";
        File(r + "ui/common.vessarn/strings.txt", "ok=确定\n");
        File(r + "ui/login.vessarn/bundle.json", """{ "dependencies": ["assets/ui/common.vessarn"] }""");
        File(r + "ui/login.vessarn/login/LG.template", """{"objects":[]}""");
        File(r + "ui/login.vessarn/login/tips.txt", "tips");
        File(r + "artshader/shader.vessarn/list.txt", "shaders");
        File(r + "art/fx.vessarn/bundle.json", """{ "dependencies": ["assets/artshader/shader.vessarn", "assets/ui/common.vessarn"] }""");
        File(r + "art/fx.vessarn/fx.json", "{}");
        File(r + "map/7/7_cfg.vessarn/bundle.json", """{ "dependencies": ["assets/art/fx.vessarn"] }""");
        File(r + "map/7/7_cfg.vessarn/7_region.json", """{"ncol":1,"nrow":1,"grids":"0"}""");
        File(r + "map/7/7_cfg.vessarn/7_nav.bytes", "nav");
        File(r + "special/odd.vessarn/bundle.json", """{ "manifest": "ui" }""");
        File(r + "special/odd.vessarn/odd.txt", "odd");
        File("bundles/luatotal.vessarn/Main.lua", "print('main')");
        File("bundles/README.md", "notes");
        File("scenes/Start.json", """{"objects":[]}""");
        File("builtin/Loading/LD.template", """{"objects":[{"id":1,"name":"LD"}]}""");
        File("builtin/Agent.txt", "agent");
        File("builtin/scenes/First.json", """{"objects":[]}""");
        return this;
    }

    public BuildResult Build(string? outDir = null) => new ContentBuilder(ContentDir, outDir ?? OutDir).Build();

    /// <summary>The packaged folder a build writes.</summary>
    public string PackagedDir => Path.Combine(OutDir, ContentLayout.PackagedFolder);

    /// <summary>A file of the packaged folder.</summary>
    public string Out(string relative) => Path.Combine(PackagedDir, relative);

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
