/*
 * Finds the sample shader files on disk and parses each as a test case of its own, without a
 * window. ContentFolder locates the repository, Files lists paths relative to it and Read turns
 * such a path back into text. CompileTests uses Files and Read too, so a change to the path form
 * affects both classes.
 */
namespace Engine.Tests.Render;

/// <summary>The shader files of the sample content (content/shaders and the bundles) parse.</summary>
public sealed class ContentShaderTests : HeadlessTestBase
{
    /// <summary>Every .shader file under content/ of the repository (paths relative to content/).</summary>
    public static IEnumerable<object[]> Files()
    {
        string content = ContentFolder();
        // Forward slashes and ordinal order give the same case names and sequence on each
        // platform; the "shaders/" prefix test below relies on the slashes.
        return Directory.GetFiles(content, "*.shader", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new object[] { f });
    }

    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            // Both the solution file and content/shaders must be present, so a folder that merely
            // happens to be called content higher or lower in the tree is passed over.
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")) && Directory.Exists(Path.Combine(content, "shaders")))
                return content;
        }
        throw new InvalidOperationException("content/shaders not found above " + AppContext.BaseDirectory);
    }

    public static string Read(string relative) => File.ReadAllText(Path.Combine(ContentFolder(), relative));

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_content_shader_parses(string file)
    {
        Shader? s = ShaderParser.Parse(Read(file), out string error);
        Assert.True(s != null, $"{file}: {error}");
        if (file.StartsWith("shaders/", StringComparison.Ordinal))
            Assert.StartsWith("Sample/", s!.name);
    }
}
