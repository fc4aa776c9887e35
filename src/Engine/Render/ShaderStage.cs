namespace Engine;

/// <summary>The two programmable stages of a shader pass.</summary>
public enum ShaderStage
{
    Vertex,
    Fragment,
}
