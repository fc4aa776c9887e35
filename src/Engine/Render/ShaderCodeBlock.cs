namespace Engine;

/// <summary>A block of GLSL from a shader file, with the file line it starts on (for compiler messages).</summary>
public sealed class ShaderCodeBlock
{
    public ShaderCodeBlock(string code, int firstLine)
    {
        Code = code;
        FirstLine = firstLine;
    }

    public string Code { get; }
    public int FirstLine { get; }
}
