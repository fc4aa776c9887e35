namespace Engine.Tests.Render;

/// <summary>The shader files of the sample content parse.</summary>
public sealed class ContentShaderTests : HeadlessTestBase
{
    /// <summary>The .shader files under content/shaders of the repository.</summary>
    public static IEnumerable<object[]> Files()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string shaders = Path.Combine(dir.FullName, "content", "shaders");
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")) && Directory.Exists(shaders))
                return Directory.GetFiles(shaders, "*.shader").OrderBy(f => f, StringComparer.Ordinal).Select(f => new object[] { f });
        }
        throw new InvalidOperationException("content/shaders not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_content_shader_parses(string file)
    {
        Shader? s = ShaderParser.Parse(File.ReadAllText(file), out string error);
        Assert.True(s != null, $"{Path.GetFileName(file)}: {error}");
        Assert.StartsWith("Sample/", s!.name);
    }
}
