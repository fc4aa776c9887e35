using System.Text;

namespace Engine;

/// <summary>
/// One pass of a shader: its name, tags, render state and the GLSL of its two stages. The source handed to the
/// compiler is built by <see cref="BuildSource"/>: the version line, one <c>#define</c> per active keyword, the
/// engine's prelude for the stage (<see cref="ShaderPrelude"/>), the shared blocks, then the stage's own code.
/// </summary>
public sealed class ShaderPass
{
    internal ShaderPass(int index, string name)
    {
        Index = index;
        Name = name;
    }

    public int Index { get; }
    public string Name { get; }
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);
    public ShaderRenderState State { get; internal set; } = new();
    internal List<ShaderCodeBlock> Common { get; } = new();
    internal ShaderCodeBlock? Vertex { get; set; }
    internal ShaderCodeBlock? Fragment { get; set; }

    public string? GetTag(string key) => Tags.TryGetValue(key, out var v) ? v : null;

    /// <summary>The full GLSL of one stage with the given keywords defined.</summary>
    public string BuildSource(ShaderStage stage, IEnumerable<string> defines)
    {
        var sb = new StringBuilder();
        sb.Append("#version 330 core\n");
        foreach (string d in defines)
            sb.Append("#define ").Append(d).Append(" 1\n");
        sb.Append(stage == ShaderStage.Vertex ? ShaderPrelude.Vertex : ShaderPrelude.Fragment);
        foreach (ShaderCodeBlock block in Common)
            AppendBlock(sb, block);
        ShaderCodeBlock? own = stage == ShaderStage.Vertex ? Vertex : Fragment;
        if (own != null)
            AppendBlock(sb, own);
        return sb.ToString();
    }

    private static void AppendBlock(StringBuilder sb, ShaderCodeBlock block)
    {
        sb.Append("#line ").Append(block.FirstLine.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(block.Code);
        if (!block.Code.EndsWith('\n'))
            sb.Append('\n');
    }
}
